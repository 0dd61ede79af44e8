using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A stretch of a source text in one style (start and length index the source, so parsing allocates no strings).</summary>
public readonly record struct TextRun(int start, int length, FontStyle style, Color color, float fontSize);
