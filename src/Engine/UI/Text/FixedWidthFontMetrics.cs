namespace Engine.UI;

/// <summary>Every character advances the same fraction of the font size: predictable layout for tests and headless runs.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public static FixedWidthFontMetrics Default { get; } = new(0.5f, 1.2f);

    public FixedWidthFontMetrics(float advancePerSize, float lineHeightPerSize)
    {
        advance = advancePerSize > 0f && float.IsFinite(advancePerSize) ? advancePerSize : 0.5f;
        lineHeight = lineHeightPerSize > 0f && float.IsFinite(lineHeightPerSize) ? lineHeightPerSize : 1.2f;
    }

    public float advance { get; }
    public float lineHeight { get; }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * advance * fontSize;

    public float GetLineHeight(float fontSize) => lineHeight * fontSize;
}
