// XmlParserUtils: XML pull readers over language and data files, and attribute reading.
// Contract: every reader refuses DTDs and has no resolver, so a file can neither expand entities nor make
// the reader open another file or a network address. A missing or refused source logs one error and
// yields null.
using System.Globalization;
using System.Xml;
using Engine;
using Engine.Content;

namespace Quillmere.Lang;

public static class XmlParserUtils
{
    /// <summary>
    /// A reader over the file at <paramref name="filePath"/> (a file-system path) when
    /// <paramref name="isExternalLocation"/>, else over the text resource at that resource path; null if missing.
    /// </summary>
    public static XmlReader? CreateReader(string filePath, bool isExternalLocation)
    {
        if (isExternalLocation)
        {
            try
            {
                return Xml.CreateReader(File.OpenRead(filePath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Can't load file from " + filePath + ": " + e.Message);
                return null;
            }
        }
        var text = LoadText(filePath);
        if (text is null)
        {
            Log.Error("Can't load local resource from " + filePath);
            return null;
        }
        return Xml.CreateReader(text);
    }

    /// <summary>
    /// Reads the attribute of the reader's current node as a number in the current culture; -1 (and false)
    /// when the node has no such attribute or its text is not a number.
    /// </summary>
    public static bool TryGetFloatValue(XmlReader reader, string attribute, out float value)
    {
        value = -1f;
        var text = reader?.GetAttribute(attribute);
        if (text is null) return false;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed)) return false;
        value = (float)parsed;
        return true;
    }

    /// <summary>The text resource at <paramref name="path"/>, or null (silently) when it is missing or leaves the root.</summary>
    internal static string? LoadText(string path)
    {
        if (!ResourceKey.StaysInsideRoot(path) || !Resources.Exists<TextAsset>(path)) return null;
        return Resources.Load<TextAsset>(path)?.text;
    }
}
