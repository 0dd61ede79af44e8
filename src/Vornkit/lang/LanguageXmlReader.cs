// LanguageXmlReader: reads one language file into a table of key -> text.
// Contract: strings are taken in document order: an element's start takes its "key" attribute as the pending
// key, a text node becomes the pending value, and an element's end with a pending key adds the pair and
// clears both. Element names are free; white space, comments, CDATA and processing instructions are ignored.
// A key twice in one file throws LanguageDuplicateKeyException. A missing file logs an error and yields null.
// Key decision: a file that is not well-formed XML, or holds a DTD, is refused like a missing one (logged,
// null), so broken content never crashes the game and never partly loads.
using System.Xml;
using Engine;

namespace Quillmere.Lang;

public static class LanguageXmlReader
{
    public const string KeyAttribute = "key";

    public static Dictionary<string, string>? Read(string rootPath, Language lang)
    {
        var path = PathOf(rootPath, lang);
        var text = XmlParserUtils.LoadText(path);
        if (text is null)
        {
            Log.Error("File not found at path " + path);
            return null;
        }
        try
        {
            using var reader = Engine.Content.Xml.CreateReader(text);
            return Parse(reader);
        }
        catch (XmlException e)
        {
            Log.Error($"Language file at path {path} is not usable XML ({e.Message}); no texts loaded.");
            return null;
        }
    }

    public static bool IssetLangFile(string rootPath, Language lang)
    {
        var path = PathOf(rootPath, lang);
        return ResourceKey.StaysInsideRoot(path) && Engine.Content.Resources.Exists<Engine.Content.TextAsset>(path);
    }

    static string PathOf(string rootPath, Language lang)
    {
        var name = lang.ToString();
        return (rootPath ?? "") + name + "/" + name;
    }

    static Dictionary<string, string> Parse(XmlReader reader)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string? pendingKey = "";
        var pendingValue = "";
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    pendingKey = reader.GetAttribute(KeyAttribute);
                    // <s key="b"/> has no end node of its own: it ends where it starts.
                    if (reader.IsEmptyElement) End(table, ref pendingKey, ref pendingValue);
                    break;
                case XmlNodeType.Text:
                    pendingValue = reader.Value;
                    break;
                case XmlNodeType.EndElement:
                    End(table, ref pendingKey, ref pendingValue);
                    break;
            }
        }
        return table;
    }

    static void End(Dictionary<string, string> table, ref string? pendingKey, ref string pendingValue)
    {
        if (string.IsNullOrEmpty(pendingKey)) return;
        if (!table.TryAdd(pendingKey, pendingValue)) throw new LanguageDuplicateKeyException(pendingKey);
        pendingKey = "";
        pendingValue = "";
    }
}
