// SpriteRenderer: draws a sprite as a quad in the object's x-y plane, tinted by colour.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    protected override bool TryGetLocalBounds(out Bounds local)
    {
        local = sprite?.bounds ?? default;
        return sprite is not null;
    }
}
