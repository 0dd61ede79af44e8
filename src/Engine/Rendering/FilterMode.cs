namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels. Trilinear samples like bilinear on the CPU (no mipmaps there).</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
