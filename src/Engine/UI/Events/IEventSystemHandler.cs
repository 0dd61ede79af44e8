namespace Engine.UI;

/// <summary>The base of every pointer handler interface; components implement the ones they need.</summary>
public interface IEventSystemHandler
{
}
