// What a CPU fragment function sees for one pixel of a quad.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public readonly struct FragmentInput
{
    public FragmentInput(Vector2 uv, Color sample, Color tint, Material? material, Texture? texture)
    {
        this.uv = uv;
        this.sample = sample;
        this.tint = tint;
        this.material = material;
        this.texture = texture;
    }

    /// <summary>Texture coordinates of the pixel's centre.</summary>
    public readonly Vector2 uv;

    /// <summary>The texture sampled at uv with its own filter and wrap modes (white without a texture).</summary>
    public readonly Color sample;

    /// <summary>The colour the quad was drawn with.</summary>
    public readonly Color tint;

    public readonly Material? material;

    public readonly Texture? texture;

    /// <summary>(1/width, 1/height) of the texture; zero without one.</summary>
    public Vector2 texelSize => texture is null ? Vector2.Zero : texture.texelSize;

    /// <summary>Size of the texture in texels; zero without one.</summary>
    public Vector2 textureSize => texture is null ? Vector2.Zero : new Vector2(texture.width, texture.height);

    /// <summary>Samples the texture elsewhere (neighbours for outlines and blurs); white without a texture.</summary>
    public Color Sample(Vector2 at) => texture is null ? Color.white : texture.Sample(at);

    /// <summary>The material's colour property, or white when the draw has no material.</summary>
    public Color GetColor(string property) => material is null ? Color.white : material.GetColor(property);

    public float GetFloat(string property) => material is null ? 0f : material.GetFloat(property);
}
