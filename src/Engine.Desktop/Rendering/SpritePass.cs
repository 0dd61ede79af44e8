// SpritePass: a sprite renderer's quad in its object's x-y plane, tinted by its colour, flipped on request.
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Places a sprite's bounds as four corners at z = 0, moves each through the model matrix, and
/// passes them with texture coordinates and one tint to ImmediateDraw.Quad; a renderer without a
/// sprite draws nothing.
/// </summary>
public static class SpritePass
{
    public static void Draw(SpriteRenderer renderer, in Matrix4x4 model, GpuTextureCache textures)
    {
        var sprite = renderer.sprite;
        if (sprite is null) return;
        var b = sprite.bounds;
        var min = new Vector3(b.min.X, b.min.Y, 0f);
        var max = new Vector3(b.max.X, b.max.Y, 0f);
        var uv = sprite.uvRect;
        float u0 = uv.x, u1 = uv.xMax, v0 = uv.y, v1 = uv.yMax;
        // Flipping swaps texture coordinates and leaves the corners alone, so the quad keeps its
        // place and winding: u from 0.25 to 0.5 becomes 0.5 to 0.25.
        if (renderer.flipX) (u0, u1) = (u1, u0);
        if (renderer.flipY) (v0, v1) = (v1, v0);
        var tint = renderer.color;
        var drawn = renderer.GetDrawnMaterials();
        // Only the first material counts; an empty array or null first entry leaves the renderer's
        // colour as it is.
        if (drawn.Length > 0 && drawn[0] is { } m) tint *= m.color;
        var texture = textures.Get(sprite.texture);
        ImmediateDraw.Quad(texture.Id, RlColor.From(tint),
            Vector3.Transform(new Vector3(min.X, min.Y, 0), model), new Vector2(u0, v0),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), model), new Vector2(u1, v0),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), model), new Vector2(u1, v1),
            Vector3.Transform(new Vector3(min.X, max.Y, 0), model), new Vector2(u0, v1));
    }
}
