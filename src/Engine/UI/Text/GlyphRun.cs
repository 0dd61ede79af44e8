using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A positioned piece of one line in one style, for the host to draw. <see cref="position"/> is the lower-left
/// corner of the run's line box in the label's local space (the same space as its rect); the box is
/// <see cref="width"/> wide and <see cref="height"/> tall.
/// </summary>
public readonly record struct GlyphRun(string source, int start, int length, Vector2 position, float width, float height,
    float fontSize, FontStyle style, Color color, int line)
{
    public ReadOnlySpan<char> text => source.AsSpan(start, length);

    public override string ToString() => source.Substring(start, length);
}
