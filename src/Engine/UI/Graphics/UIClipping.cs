// UIClipping: the rectangle a UI object is clipped to, from the masks above it.
// Masks clip to the axis-aligned box of their rectangle in world (canvas) space; nested masks intersect.
using Engine.Mathematics;

namespace Engine.UI;

public static class UIClipping
{
    /// <summary>True when some enabled Mask or RectMask2D above the object clips it; clip is their intersection.</summary>
    public static bool TryGetClipRect(Transform transform, out Rect clip)
    {
        clip = default;
        var clipped = false;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (t is not RectTransform rt || !IsMask(t.gameObject)) continue;
            var r = rt.GetWorldRect();
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        return clipped;
    }

    internal static bool IsMask(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Mask { enabled: true } or RectMask2D { enabled: true } && !comps[i].destroyed) return true;
        return false;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
