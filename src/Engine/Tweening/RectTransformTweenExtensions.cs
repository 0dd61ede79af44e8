// Rect transform shortcuts; the target is the rect transform (Tweens.Kill(rectTransform) stops them).
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

public static class RectTransformTweenExtensions
{
    public static Tween DoAnchorPos(this RectTransform rectTransform, Vector2 endValue, float duration)
    {
        if (!rectTransform.IsAlive())
        {
            Log.Error("Tween DoAnchorPos: the rect transform is missing or destroyed; no tween made.");
            return default;
        }
        // The setter writes both axes together, so two of these tweens running on one rect
        // transform overwrite each other, even if each means to change a different axis. The rect
        // transform is both bound object and target.
        return Tweens.ToBound<Vector2, Vector2TweenMath>(rectTransform, static r => ((RectTransform)r).anchoredPosition,
            static (r, v) => ((RectTransform)r).anchoredPosition = v, endValue, duration, rectTransform);
    }
}
