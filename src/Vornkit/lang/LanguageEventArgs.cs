namespace Quillmere.Lang;

/// <summary>The language just set.</summary>
public sealed class LanguageEventArgs(Language lang) : EventArgs
{
    public Language Lang { get; } = lang;
}
