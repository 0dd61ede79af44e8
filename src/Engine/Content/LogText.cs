using System.Globalization;
using System.Text;

namespace Engine.Content;

/// <summary>
/// Text from outside (a path, a chunk type, a key) made safe for one log line: control characters
/// (C0, DEL, C1) and the line and paragraph separators become \n, \r, \t or \xNN / \uNNNN. Anything else, other scripts and
/// backslashes included (Windows paths stay readable), is left as it is.
/// </summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (text is null) return "";
        if (!text.Any(NeedsEscape)) return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c)) { escaped.Append(c); continue; }
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when c <= '\u00FF' => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    /// <summary>Bytes shown as ASCII text, escaped (a PNG chunk type, a file's magic).</summary>
    public static string EscapeAscii(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        for (var i = 0; i < bytes.Length; i++) chars[i] = (char)bytes[i];
        return Escape(new string(chars));
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
