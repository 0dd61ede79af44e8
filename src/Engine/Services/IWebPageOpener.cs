namespace Engine.Services;

/// <summary>Opens a web address in the system browser; false when the address is refused or cannot be opened.</summary>
public interface IWebPageOpener
{
    bool Open(string address);
}
