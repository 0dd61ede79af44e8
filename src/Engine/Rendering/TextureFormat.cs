namespace Engine.Rendering;

/// <summary>
/// The pixel layout a texture was asked for. Every texture keeps its pixels as 8-bit RGBA in memory;
/// the format is remembered for the host's upload and for readers that ask.
/// </summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
    RGB24,
    Alpha8,
}
