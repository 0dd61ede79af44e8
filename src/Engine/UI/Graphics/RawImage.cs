// RawImage: a texture drawn into the rectangle through a uv rectangle (render targets, generated pictures).
// Without a texture it draws its colour.
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

public sealed class RawImage : Graphic
{
    Texture? textureValue;
    Rect uvRectValue = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => textureValue; set { if (textureValue != value) { textureValue = value; SetDirty(); } } }

    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.width) || !float.IsFinite(value.height))
            {
                Log.Error($"RawImage '{name}': uvRect {value} refused.");
                return;
            }
            if (uvRectValue != value) { uvRectValue = value; SetDirty(); }
        }
    }
}
