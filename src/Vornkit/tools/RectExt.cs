using Engine.Mathematics;

namespace Quillmere.Tools;

public static class RectExt
{
    /// <summary>True when the two areas share interior; touching edges or corners do not count.</summary>
    public static bool Intersect(this Rect a, Rect b)
    {
        // Copies: the caller's rectangles keep their signs.
        FlipNegative(ref a);
        FlipNegative(ref b);
        return a.xMax > b.xMin && a.xMin < b.xMax && a.yMin < b.yMax && a.yMax > b.yMin;
    }

    /// <summary>Rewrites r with non-negative width and height covering the same area.</summary>
    public static void FlipNegative(this ref Rect r)
    {
        if (r.width < 0f)
        {
            r.x += r.width;
            r.width = -r.width;
        }
        if (r.height < 0f)
        {
            r.y += r.height;
            r.height = -r.height;
        }
    }
}
