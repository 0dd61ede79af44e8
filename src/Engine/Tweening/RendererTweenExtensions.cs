// Renderer shortcuts; the target is the renderer (Tweens.Kill(renderer) stops them). The lambdas are
// static, so a tint tween allocates no closure and makes no material instance.
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tweening;

public static class RendererTweenExtensions
{
    public static Tween DoTint(this Renderer renderer, Color endValue, float duration)
    {
        if (!renderer.IsAlive())
        {
            Log.Error("Tween DoTint: the renderer is missing or destroyed; no tween made.");
            return default;
        }
        return Tweens.ToBound<Color, ColorTweenMath>(renderer, static r => ((Renderer)r).tint,
            static (r, v) => ((Renderer)r).tint = v, endValue, duration, renderer);
    }
}
