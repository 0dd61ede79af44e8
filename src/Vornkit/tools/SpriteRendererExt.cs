using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Tools;

public static class SpriteRendererExt
{
    /// <summary>Replaces the alpha (0..1) and keeps red, green and blue exactly.</summary>
    public static void SetAlpha(this SpriteRenderer renderer, float a)
    {
        var c = renderer.color;
        c.a = a;
        renderer.color = c;
    }

    /// <summary>Replaces the alpha (0..255); the colour passes through 8-bit form, so red, green and blue snap to 1/255 steps.</summary>
    public static void SetColorAlpha(this SpriteRenderer renderer, byte a)
    {
        Color32 c = renderer.color;
        c.a = a;
        renderer.color = c;
    }
}
