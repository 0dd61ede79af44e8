using System.Buffers.Binary;

namespace Engine.Content;

/// <summary>
/// A PNG image resource as stored: the encoded file bytes and the size read from its header.
/// Decoding to pixels is the renderer's job (it owns textures); the store only checks that the file
/// really is a PNG so a broken image is refused at load time rather than at first draw.
/// </summary>
public sealed class ImageAsset
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    ImageAsset(string name, byte[] bytes, int width, int height)
    {
        this.name = name;
        this.bytes = bytes;
        this.width = width;
        this.height = height;
    }

    /// <summary>The resource path it was loaded by (no extension).</summary>
    public string name { get; }
    /// <summary>The encoded PNG file.</summary>
    public byte[] bytes { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Wraps PNG file bytes; null (with the reason) when they are not a PNG with a valid header.</summary>
    public static ImageAsset? FromPng(string name, byte[] bytes, out string? error)
    {
        // Signature, then the IHDR chunk first: length 13, type, width and height big-endian.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return null;
        }
        var header = bytes.AsSpan(8);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) != 13 || !header.Slice(4, 4).SequenceEqual("IHDR"u8))
        {
            error = "PNG header chunk missing";
            return null;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            error = $"PNG size {width} x {height} is not valid";
            return null;
        }
        error = null;
        return new ImageAsset(name, bytes, (int)width, (int)height);
    }
}
