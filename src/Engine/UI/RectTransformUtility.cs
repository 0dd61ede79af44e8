// RectTransformUtility: conversions between screen pixels and the local space of a rect transform.
// A UI object's canvas space is its root canvas's (pixels divided by the scale factor).
using System.Numerics;

namespace Engine.UI;

public static class RectTransformUtility
{
    /// <summary>The screen point in the rect's local space (relative to its pivot); false when it cannot be converted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect.IsAlive()) return false;
        rect.EnsureResolved();
        var canvas = rect.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        var canvasPoint = canvas is null ? screenPoint : canvas.ScreenToCanvasPoint(screenPoint);
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inverse)) return false;
        var p = Vector3.Transform(new Vector3(canvasPoint, 0f), inverse);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>Screen pixels per canvas unit for this object (1 outside a canvas).</summary>
    public static float GetScaleFactor(Transform t)
    {
        var canvas = t.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        return canvas?.scaleFactor ?? 1f;
    }
}
