// RaylibFontMetrics: text widths from raylib's glyph advances, as MeasureTextEx computes them (spacing 0):
// each character advances by its glyph's advanceX (or, when that is 0, its rectangle's width plus its
// x offset), scaled from the font's base size to the asked size. Characters the font lacks advance like
// the glyph raylib draws for them ('?').
using Engine.UI;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.Desktop.UI;

public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Line height as a multiple of the font size: raylib's size is the glyphs' full ascent-to-descent height, plus a little leading.</summary>
    public const float LineHeightPerSize = 1.17f;

    readonly Dictionary<int, float> regularAdvances;
    readonly Dictionary<int, float> boldAdvances;
    readonly float regularMissing, boldMissing;
    readonly int baseSize;

    public RaylibFontMetrics(RlFont regular, RlFont bold)
    {
        baseSize = Math.Max(1, regular.BaseSize);
        regularAdvances = Advances(regular, out regularMissing);
        boldAdvances = Advances(bold, out boldMissing);
    }

    static unsafe Dictionary<int, float> Advances(RlFont font, out float missing)
    {
        var table = new Dictionary<int, float>(font.GlyphCount);
        var scale = 1f / Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            table[g.Value] = advance * scale;
        }
        missing = table.TryGetValue('?', out var q) ? q : 0.5f;
        return table;
    }

    /// <summary>The advance of one character at font size 1.</summary>
    public float Advance(char c, FontStyle style)
    {
        var bold = (style & FontStyle.Bold) != 0;
        var table = bold ? boldAdvances : regularAdvances;
        return table.TryGetValue(c, out var a) ? a : bold ? boldMissing : regularMissing;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var sum = 0f;
        foreach (var c in text) sum += Advance(c, style);
        return sum * fontSize;
    }

    public float GetLineHeight(float fontSize) => fontSize * LineHeightPerSize;

    /// <summary>raylib's own measurement of a line, for comparison.</summary>
    public static float MeasureWithRaylib(RlFont font, string text, float fontSize) => Raylib.MeasureTextEx(font, text, fontSize, 0f).X;

    public int referenceSize => baseSize;
}
