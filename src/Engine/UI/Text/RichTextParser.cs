// RichTextParser: turns markup into styled runs. Tags: <b>, <i>, <color=#RRGGBB>, <color=#RRGGBBAA>,
// <color=name> (quotes allowed), <size=N> and their closing forms. Tags nest; a closing tag ends the innermost
// open tag of its kind.
// Contract: never throws. Anything that is not a well-formed, known tag (unknown names, bad values, a closing tag
// with nothing open, a '<' without '>', nesting deeper than 16) is shown as text. Tags left open apply to the end.
// Runs index the source text, so parsing allocates nothing once the caller's list has grown.
using System.Globalization;
using Engine.Mathematics;

namespace Engine.UI;

public static class RichTextParser
{
    const int MaxDepth = 16;

    public static void Parse(string text, TextRun baseStyle, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0, italicDepth = 0;
        var segmentStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0) break;
            var close = FindClose(text, open);
            if (close == NoClose) break; // no complete tag left
            if (close == Interrupted) { i = open + 1; continue; } // "<<b>": the first '<' is text
            var tag = text.AsSpan(open + 1, close - open - 1);
            var style = Current(baseStyle, colors, colorDepth, sizes, sizeDepth, boldDepth, italicDepth);
            if (TryApply(tag, colors, ref colorDepth, sizes, ref sizeDepth, ref boldDepth, ref italicDepth))
            {
                Emit(runs, segmentStart, open - segmentStart, style);
                segmentStart = close + 1;
                i = close + 1;
            }
            else
            {
                i = open + 1; // shown as text; the next '<' may start a real tag
            }
        }
        Emit(runs, segmentStart, text.Length - segmentStart,
            Current(baseStyle, colors, colorDepth, sizes, sizeDepth, boldDepth, italicDepth));
    }

    /// <summary>The text without its valid tags (what a reader sees).</summary>
    public static string GetVisibleText(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, new TextRun(0, 0, FontStyle.Normal, Color.white, 14f), runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(text, r.start, r.length);
        return sb.ToString();
    }

    const int NoClose = -1, Interrupted = -2;

    // The '>' that ends a tag opened at 'open'; Interrupted when another '<' comes first, NoClose at the end.
    static int FindClose(string text, int open)
    {
        for (var k = open + 1; k < text.Length; k++)
        {
            if (text[k] == '>') return k;
            if (text[k] == '<') return Interrupted;
        }
        return NoClose;
    }

    static bool TryApply(ReadOnlySpan<char> tag, Span<Color> colors, ref int colorDepth, Span<float> sizes, ref int sizeDepth,
        ref int boldDepth, ref int italicDepth)
    {
        if (Is(tag, "b")) { if (boldDepth >= MaxDepth) return false; boldDepth++; return true; }
        if (Is(tag, "/b")) { if (boldDepth == 0) return false; boldDepth--; return true; }
        if (Is(tag, "i")) { if (italicDepth >= MaxDepth) return false; italicDepth++; return true; }
        if (Is(tag, "/i")) { if (italicDepth == 0) return false; italicDepth--; return true; }
        if (Is(tag, "/color")) { if (colorDepth == 0) return false; colorDepth--; return true; }
        if (Is(tag, "/size")) { if (sizeDepth == 0) return false; sizeDepth--; return true; }
        if (TryValue(tag, "color", out var colorText))
        {
            if (colorDepth >= MaxDepth || !TryParseColor(colorText, out var c)) return false;
            colors[colorDepth++] = c;
            return true;
        }
        if (TryValue(tag, "size", out var sizeText))
        {
            if (sizeDepth >= MaxDepth) return false;
            if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || !float.IsFinite(size))
                return false;
            sizes[sizeDepth++] = size;
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    /// <summary>#RRGGBB, #RRGGBBAA or a colour name (red, white, orange, ...).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)) return false;
            if (hex.Length == 6) bits = (bits << 8) | 0xFF;
            color = new Color32((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        return TryNamedColor(value, out color);
    }

    static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, hex) in NamedColors)
        {
            if (!name.Equals(n, StringComparison.OrdinalIgnoreCase)) continue;
            color = new Color32((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, 255);
            return true;
        }
        color = default;
        return false;
    }

    static readonly (string Name, uint Hex)[] NamedColors =
    [
        ("black", 0x000000), ("white", 0xFFFFFF), ("red", 0xFF0000), ("green", 0x008000), ("lime", 0x00FF00),
        ("blue", 0x0000FF), ("yellow", 0xFFFF00), ("cyan", 0x00FFFF), ("aqua", 0x00FFFF), ("magenta", 0xFF00FF),
        ("fuchsia", 0xFF00FF), ("grey", 0x808080), ("gray", 0x808080), ("silver", 0xC0C0C0), ("orange", 0xFFA500),
        ("purple", 0x800080), ("brown", 0xA52A2A), ("maroon", 0x800000), ("navy", 0x000080), ("olive", 0x808000),
        ("teal", 0x008080), ("darkblue", 0x0000A0), ("lightblue", 0xADD8E6),
    ];

    static TextRun Current(TextRun baseStyle, Span<Color> colors, int colorDepth, Span<float> sizes, int sizeDepth, int boldDepth, int italicDepth)
    {
        var style = baseStyle.style;
        if (boldDepth > 0) style |= FontStyle.Bold;
        if (italicDepth > 0) style |= FontStyle.Italic;
        return new TextRun(0, 0, style, colorDepth > 0 ? colors[colorDepth - 1] : baseStyle.color,
            sizeDepth > 0 ? sizes[sizeDepth - 1] : baseStyle.fontSize);
    }

    static void Emit(List<TextRun> runs, int start, int length, TextRun style)
    {
        if (length <= 0) return;
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.start + last.length == start && last.style == style.style && last.color == style.color && last.fontSize == style.fontSize)
            {
                runs[^1] = last with { length = last.length + length };
                return;
            }
        }
        runs.Add(style with { start = start, length = length });
    }
}
