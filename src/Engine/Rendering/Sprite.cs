// Sprite: a rectangle of a texture with a pivot, a 9-slice border and a scale to world units.
// Contract: made only through Sprite.Create, which refuses (logs, returns null) a missing texture or a
// rectangle that leaves it; the border is clamped so the slices never overlap.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect rect { get; }

    /// <summary>Same as rect: sprites are never packed or trimmed here.</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the bottom-left corner of rect.</summary>
    public Vector2 pivot { get; }

    /// <summary>Slice widths in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The rectangle in normalised texture coordinates.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>The sprite's box in its own world units, centred on the pivot's offset (z size 0).</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector2(rect.width, rect.height) / pixelsPerUnit;
            var centre = (new Vector2(rect.width, rect.height) * 0.5f - pivot) / pixelsPerUnit;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    public static Sprite? Create(Texture2D? texture, Rect rect, Vector2 pivot) =>
        Create(texture, rect, pivot, 100f, Vector4.Zero);

    public static Sprite? Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit) =>
        Create(texture, rect, pivot, pixelsPerUnit, Vector4.Zero);

    /// <param name="pivot">Normalised: (0, 0) the bottom-left corner of rect, (0.5, 0.5) its centre.</param>
    /// <param name="border">Left, bottom, right, top slice widths in pixels.</param>
    public static Sprite? Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        if (texture is null)
        {
            Log.Error("Sprite.Create: no texture given.");
            return null;
        }
        if (!(rect.width > 0) || !(rect.height > 0) || rect.x < 0 || rect.y < 0
            || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            Log.Error($"Sprite.Create: rect {rect} does not lie inside the {texture.width} x {texture.height} texture '{texture.name}'.");
            return null;
        }
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
        {
            Log.Warning($"Sprite.Create: pixelsPerUnit {pixelsPerUnit} is not positive; 100 used.");
            pixelsPerUnit = 100f;
        }
        var clamped = Vector4.Max(border, Vector4.Zero);
        if (clamped.X + clamped.Z > rect.width || clamped.Y + clamped.W > rect.height)
        {
            Log.Warning($"Sprite.Create: border {border} is wider than the sprite {rect.width} x {rect.height}; scaled down to fit.");
            var kx = clamped.X + clamped.Z > rect.width ? rect.width / (clamped.X + clamped.Z) : 1f;
            var ky = clamped.Y + clamped.W > rect.height ? rect.height / (clamped.Y + clamped.W) : 1f;
            clamped = new Vector4(clamped.X * kx, clamped.Y * ky, clamped.Z * kx, clamped.W * ky);
        }
        return new Sprite(texture, rect, pivot * new Vector2(rect.width, rect.height), pixelsPerUnit, clamped)
        {
            name = texture.name,
        };
    }
}
