// Canvas group shortcuts; the target is the group (Tweens.Kill(group) stops them).
using Engine.UI;

namespace Engine.Tweening;

public static class CanvasGroupTweenExtensions
{
    /// <summary>
    /// The group is passed twice, as the object the getter and setter receive and as the tween's
    /// target, so the static lambdas need no captured state to read and write alpha.
    /// </summary>
    public static Tween DoFade(this CanvasGroup group, float endValue, float duration)
    {
        if (!group.IsAlive())
        {
            Log.Error("Tween DoFade: the canvas group is missing or destroyed; no tween made.");
            return default;
        }
        return Tweens.ToBound<float, FloatTweenMath>(group, static g => ((CanvasGroup)g).alpha,
            static (g, v) => ((CanvasGroup)g).alpha = v, endValue, duration, group);
    }
}
