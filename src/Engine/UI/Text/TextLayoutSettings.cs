namespace Engine.UI;

/// <summary>What a text layout needs besides the text: metrics, alignment, overflow rules, line spacing.</summary>
public readonly record struct TextLayoutSettings(IFontMetrics metrics, TextAnchor alignment,
    HorizontalWrapMode horizontalOverflow, VerticalWrapMode verticalOverflow, float lineSpacing, float baseFontSize);
