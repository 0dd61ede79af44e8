// UiSprites: procedurally made sprites for panels and buttons: rounded rectangles (9-sliced, so one
// sprite serves every size) and circles, white with anti-aliased edges, to be tinted by the image colour.
// Contract: sizes are clamped to sensible ranges; each call makes a new texture (callers keep theirs).
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Desktop.UI;

public static class UiSprites
{
    public const int MaxRadius = 256;

    /// <summary>A white rounded rectangle of corner radius pixels, sliced at the corners (border = radius).</summary>
    public static Sprite RoundedRectangle(int radius, int outline = 0)
    {
        radius = Math.Clamp(radius, 1, MaxRadius);
        outline = Math.Clamp(outline, 0, radius);
        // The corners plus a 2-pixel stretchable middle.
        var size = radius * 2 + 2;
        var texture = new Texture2D(size, size) { name = $"Rounded Rectangle r{radius}", wrapMode = TextureWrapMode.Clamp };
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Signed distance to the rounded box (negative inside), measured at the pixel centre.
                var p = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half));
                var q = p - new Vector2(half - radius, half - radius);
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(outside, outline)));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(radius, radius, radius, radius))!;
    }

    /// <summary>A white disc of the given diameter in pixels (a ring when outline is set).</summary>
    public static Sprite Circle(int diameter, int outline = 0)
    {
        diameter = Math.Clamp(diameter, 2, MaxRadius * 2);
        var radius = diameter * 0.5f;
        outline = Math.Clamp(outline, 0, diameter / 2);
        var texture = new Texture2D(diameter, diameter) { name = $"Circle d{diameter}", wrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < diameter; y++)
            for (var x = 0; x < diameter; x++)
            {
                var d = new Vector2(x + 0.5f - radius, y + 0.5f - radius).Length() - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(d, outline)));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, diameter, diameter), new Vector2(0.5f, 0.5f))!;
    }

    // Alpha from the signed distance to the edge: one pixel of smoothing; with an outline, a band inside the edge.
    static float Coverage(float signedDistance, int outline)
    {
        var outer = Math.Clamp(0.5f - signedDistance, 0f, 1f);
        if (outline <= 0) return outer;
        var inner = Math.Clamp(0.5f - (signedDistance + outline), 0f, 1f);
        return outer - inner;
    }
}
