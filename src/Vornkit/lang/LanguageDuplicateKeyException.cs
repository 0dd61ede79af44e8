namespace Quillmere.Lang;

/// <summary>A language file names the same key twice; the file is not used.</summary>
public sealed class LanguageDuplicateKeyException(string key)
    : Exception("Key " + key + " already exists in string dictionary!")
{
    public string Key { get; } = key;
}
