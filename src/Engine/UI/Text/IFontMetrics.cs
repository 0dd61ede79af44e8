namespace Engine.UI;

/// <summary>How wide text is and how tall its lines are, in canvas units, for a font size. The desktop host
/// supplies the metrics of its real font; headless runs and tests use <see cref="FixedWidthFontMetrics"/>.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Distance from one line's top to the next line's top at line spacing 1.</summary>
    float GetLineHeight(float fontSize);
}
