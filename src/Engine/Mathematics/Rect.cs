// An axis-aligned 2D rectangle: corner (x, y) and size. xMax is x + width, so with a negative width
// xMax lies left of xMin; Contains and Overlaps still treat the area between the edges as the rectangle.
// Contains is half-open (the max edges are outside), so rectangles that tile a plane share no point.
using System.Numerics;

namespace Engine.Mathematics;

public record struct Rect(float x, float y, float width, float height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) =>
        new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>Moves the left edge and keeps the right one.</summary>
    public float xMin
    {
        readonly get => x;
        set { float right = xMax; x = value; width = right - value; }
    }

    /// <summary>Moves the bottom edge and keeps the top one.</summary>
    public float yMin
    {
        readonly get => y;
        set { float top = yMax; y = value; height = top - value; }
    }

    public float xMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    /// <summary>Setting the centre moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set { x = value.X - width * 0.5f; y = value.Y - height * 0.5f; }
    }

    /// <summary>(xMin, yMin).</summary>
    public readonly Vector2 min => new(xMin, yMin);
    /// <summary>(xMax, yMax).</summary>
    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>True when point is inside, the lower edges included and the upper edges excluded.</summary>
    public readonly bool Contains(Vector2 point)
    {
        Vector2 low = Lower, high = Upper;
        return point.X >= low.X && point.X < high.X && point.Y >= low.Y && point.Y < high.Y;
    }

    /// <summary>True when the two areas share interior; rectangles that only touch do not overlap.</summary>
    public readonly bool Overlaps(Rect other)
    {
        Vector2 low = Lower, high = Upper, otherLow = other.Lower, otherHigh = other.Upper;
        return otherHigh.X > low.X && otherLow.X < high.X && otherHigh.Y > low.Y && otherLow.Y < high.Y;
    }

    // The lower and upper corners whatever the signs of width and height.
    readonly Vector2 Lower => new(MathF.Min(x, xMax), MathF.Min(y, yMax));
    readonly Vector2 Upper => new(MathF.Max(x, xMax), MathF.Max(y, yMax));

    /// <summary>(0, 0) is (xMin, yMin) and (1, 1) is (xMax, yMax); coordinates are clamped to 0..1.</summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) => new(
        Mathx.Lerp(rect.x, rect.xMax, normalized.X),
        Mathx.Lerp(rect.y, rect.yMax, normalized.Y));

    /// <summary>The inverse of NormalizedToPoint, clamped to 0..1; 0 along an axis of zero size.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) => new(
        Mathx.InverseLerp(rect.x, rect.xMax, point.X),
        Mathx.InverseLerp(rect.y, rect.yMax, point.Y));
}
