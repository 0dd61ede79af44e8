// Text: a label. It lays its text out in its rectangle with the font's metrics and keeps the result until
// something it shows changes (text, style, colour, font, rectangle size), so the host can ask every frame.
// Contract: a label without a font uses the world's default font; a null text is the empty text. bestFit shrinks
// (or grows) the size between resizeTextMinSize and resizeTextMaxSize to the largest that fits.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

public class Text : Graphic
{
    string textValue = "";
    Font? fontValue;
    int fontSizeValue = 14;
    FontStyle fontStyleValue = FontStyle.Normal;
    TextAnchor alignmentValue = TextAnchor.UpperLeft;
    HorizontalWrapMode horizontalOverflowValue = HorizontalWrapMode.Wrap;
    VerticalWrapMode verticalOverflowValue = VerticalWrapMode.Truncate;
    float lineSpacingValue = 1f;
    bool bestFitValue;
    int resizeMinValue = 10;
    int resizeMaxValue = 40;

    [NonSerialized] int settingsVersion = 1;
    [NonSerialized] TextLayout? layout;
    [NonSerialized] List<TextRun>? styledRuns;
    [NonSerialized] int builtSettingsVersion;
    [NonSerialized] int builtColorVersion;
    [NonSerialized] Vector2 builtSize;
    [NonSerialized] Font? builtFont;
    [NonSerialized] float fittedSize;

    public string text
    {
        get => textValue;
        set { var v = value ?? ""; if (!string.Equals(textValue, v, StringComparison.Ordinal)) { textValue = v; Changed(); } }
    }

    /// <summary>The font set on this label (null: the world's default font is used).</summary>
    public Font? font { get => fontValue; set { if (fontValue != value) { fontValue = value; Changed(); } } }

    public int fontSize
    {
        get => fontSizeValue;
        set
        {
            if (value <= 0) { Log.Error($"Text '{name}': font size {value} refused."); return; }
            if (fontSizeValue != value) { fontSizeValue = value; Changed(); }
        }
    }

    public FontStyle fontStyle { get => fontStyleValue; set { if (fontStyleValue != value) { fontStyleValue = value; Changed(); } } }
    public TextAnchor alignment { get => alignmentValue; set { if (alignmentValue != value) { alignmentValue = value; Changed(); } } }
    public HorizontalWrapMode horizontalOverflow { get => horizontalOverflowValue; set { if (horizontalOverflowValue != value) { horizontalOverflowValue = value; Changed(); } } }
    public VerticalWrapMode verticalOverflow { get => verticalOverflowValue; set { if (verticalOverflowValue != value) { verticalOverflowValue = value; Changed(); } } }
    public bool resizeTextForBestFit { get => bestFitValue; set { if (bestFitValue != value) { bestFitValue = value; Changed(); } } }

    public float lineSpacing
    {
        get => lineSpacingValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Text '{name}': line spacing {value} refused."); return; }
            if (lineSpacingValue != value) { lineSpacingValue = value; Changed(); }
        }
    }

    public int resizeTextMinSize { get => resizeMinValue; set { if (value > 0 && resizeMinValue != value) { resizeMinValue = value; Changed(); } } }
    public int resizeTextMaxSize { get => resizeMaxValue; set { if (value > 0 && resizeMaxValue != value) { resizeMaxValue = value; Changed(); } } }

    /// <summary>The font layout uses: this label's, else the world's default.</summary>
    public Font fontUsed => fontValue ?? (OwnerWorld?.GetSystem<UISystem>().defaultFont ?? Font.Default);

    /// <summary>The positioned runs to draw, in local space (laid out now if something changed).</summary>
    public IReadOnlyList<GlyphRun> glyphRuns => GetLayout().runs;

    /// <summary>The size best fit chose (the font size when best fit is off).</summary>
    public float fontSizeUsed { get { GetLayout(); return fittedSize; } }

    public float preferredWidth => GetLayout().preferredWidth;
    public float preferredHeight => GetLayout().preferredHeight;

    protected void Changed()
    {
        settingsVersion++;
        SetDirty();
    }

    /// <summary>The styled runs of the text (one run for a plain label; rich text parses its tags).</summary>
    protected virtual void BuildRuns(string source, TextRun baseStyle, List<TextRun> runs)
    {
        if (source.Length > 0) runs.Add(baseStyle with { start = 0, length = source.Length });
    }

    public TextLayout GetLayout()
    {
        layout ??= new TextLayout();
        styledRuns ??= new List<TextRun>();
        var rect = rectTransform.rect;
        var font = fontUsed;
        var colorVersion = version; // colour changes bump the graphic's version
        if (builtSettingsVersion == settingsVersion && builtColorVersion == colorVersion && builtSize == rect.size && builtFont == font)
            return layout;
        builtSettingsVersion = settingsVersion;
        builtColorVersion = colorVersion;
        builtSize = rect.size;
        builtFont = font;

        styledRuns.Clear();
        BuildRuns(textValue, new TextRun(0, 0, fontStyleValue, color, fontSizeValue), styledRuns);
        var settings = new TextLayoutSettings(font.metrics, alignmentValue, horizontalOverflowValue, verticalOverflowValue,
            lineSpacingValue, fontSizeValue);
        fittedSize = fontSizeValue;
        if (!bestFitValue)
        {
            layout.Build(textValue, styledRuns, rect, settings);
            return layout;
        }

        // Largest whole size between the bounds that fits, by bisection.
        int lo = Math.Min(resizeMinValue, resizeMaxValue), hi = Math.Max(resizeMinValue, resizeMaxValue);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            layout.Build(textValue, styledRuns, rect, settings, mid / (float)fontSizeValue);
            if (layout.fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        fittedSize = best;
        layout.Build(textValue, styledRuns, rect, settings, best / (float)fontSizeValue);
        return layout;
    }
}
