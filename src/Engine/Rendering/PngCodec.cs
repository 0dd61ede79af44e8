// PngCodec: reads and writes PNG images for Texture2D.
// Reads: 8-bit greyscale, grey + alpha, RGB, RGBA and palette images (with tRNS transparency), not
// interlaced; anything else is refused with a message that says what was found. Every chunk's CRC is
// checked, a second header is refused, the transparency chunk is checked against the header's colour
// type once every chunk is read, and the inflated data is bounded by the size the header promises.
// Key decision: nothing is sized from the header alone. A claimed size the compressed data could not
// fill (deflate packs at most about 1032 bytes into one) is refused before anything is allocated, and the
// inflated buffer grows with the data actually inflated, so a hostile file costs what it weighs.
// Writes: 8-bit RGBA, one IDAT chunk.
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Mathematics;

namespace Engine.Rendering;

internal static class PngCodec
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Most pixels we decode (an 8192 x 8192 picture), whatever the header claims.</summary>
    const long MaxPixels = 8192L * 8192L;

    /// <summary>The most bytes deflate can expand one compressed byte into (258-byte matches in about two bits).</summary>
    const long MaxInflateRatio = 1032;

    /// <summary>Compressed bytes allowed beyond the ratio: the zlib header, checksum and a block header.</summary>
    const long InflateSlack = 64;

    /// <summary>First size of the inflated buffer; it doubles as data arrives, up to the promised size.</summary>
    const int InitialInflateBuffer = 64 * 1024;

    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Decodes into bottom-up rows; returns null and sets error when the data is not a PNG we read.</summary>
    public static Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        error = "";
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG file (bad signature)";
            return null;
        }
        int bitDepth = 0, colorType = -1;
        byte[]? palette = null, transparency = null;
        var compressed = new MemoryStream();
        var pos = Signature.Length;
        var sawHeader = false;
        var sawEnd = false;
        while (!sawEnd)
        {
            if (data.Length - pos < 12) { error = "the file ends inside a chunk"; return null; }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > (uint)(data.Length - pos - 12)) { error = "a chunk is longer than the file"; return null; }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc(data.Slice(pos + 4, 4 + (int)length)) != crc)
            {
                error = $"chunk '{Engine.Content.LogText.EscapeAscii(type)}' is corrupt (CRC mismatch)";
                return null;
            }
            pos += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (sawHeader) { error = "a second header chunk"; return null; }
                if (body.Length != 13) { error = "the header chunk has the wrong size"; return null; }
                var w = BinaryPrimitives.ReadUInt32BigEndian(body);
                var h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                int compression = body[10], filterMethod = body[11], interlace = body[12];
                if (w == 0 || h == 0 || w > Texture2D.MaxSize || h > Texture2D.MaxSize || (long)w * h > MaxPixels)
                {
                    error = $"size {w} x {h} is outside what we load (each side 1..{Texture2D.MaxSize}, at most {MaxPixels} pixels)";
                    return null;
                }
                if (colorType is not (0 or 2 or 3 or 4 or 6)) { error = $"colour type {colorType} is not a PNG colour type"; return null; }
                if (bitDepth != 8) { error = $"bit depth {bitDepth} is not supported (only 8 bits per channel)"; return null; }
                if (interlace != 0) { error = "interlaced images are not supported"; return null; }
                if (compression != 0 || filterMethod != 0) { error = "unknown compression or filter method"; return null; }
                width = (int)w;
                height = (int)h;
                sawHeader = true;
            }
            else if (!sawHeader)
            {
                error = "the first chunk is not the header";
                return null;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) { error = "the palette chunk has a wrong size"; return null; }
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (transparency is not null) { error = "a second transparency chunk"; return null; }
                if (colorType == 3 && palette is null) { error = "the transparency chunk comes before the palette"; return null; }
                transparency = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
            }
            // Other chunks (text, gamma, physical size ...) carry nothing we use.
        }
        if (!sawHeader) { error = "no header chunk"; return null; }
        if (colorType == 3 && palette is null) { error = "a palette image without a palette"; return null; }
        if (!ReadTransparency(transparency, colorType, palette, out var paletteAlpha, out var keyColor, out error)) return null;

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        var rawLength = (long)height * (stride + 1);
        if (rawLength > (compressed.Length + InflateSlack) * MaxInflateRatio)
        {
            error = $"{compressed.Length} bytes of image data cannot hold a {width} x {height} image";
            return null;
        }
        var raw = Inflate(compressed, (int)rawLength, out error);
        if (raw is null) return null;

        if (!Unfilter(raw, height, stride, channels, out error)) return null;

        var pixels = new Color32[width * height];
        for (var row = 0; row < height; row++)
        {
            var src = row * (stride + 1) + 1;
            var dstRow = (height - 1 - row) * width; // PNG rows run top-down, ours bottom-up
            for (var x = 0; x < width; x++)
            {
                var p = src + x * channels;
                pixels[dstRow + x] = colorType switch
                {
                    0 => Grey(raw[p], keyColor),
                    2 => Rgb(raw[p], raw[p + 1], raw[p + 2], keyColor),
                    3 => Indexed(raw[p], palette!, paletteAlpha),
                    4 => new Color32(raw[p], raw[p], raw[p], raw[p + 1]),
                    _ => new Color32(raw[p], raw[p + 1], raw[p + 2], raw[p + 3]),
                };
            }
        }
        return pixels;
    }

    /// <summary>The tRNS chunk read for the header's colour type: alpha per palette entry, or the transparent colour.</summary>
    static bool ReadTransparency(byte[]? body, int colorType, byte[]? palette, out byte[]? paletteAlpha, out byte[]? keyColor, out string error)
    {
        paletteAlpha = keyColor = null;
        error = "";
        if (body is null) return true;
        switch (colorType)
        {
            case 0 when body.Length == 2:
                keyColor = [body[1]];
                return true;
            case 2 when body.Length == 6:
                keyColor = [body[1], body[3], body[5]];
                return true;
            case 3 when body.Length <= palette!.Length / 3:
                paletteAlpha = body;
                return true;
            case 4 or 6:
                error = $"a transparency chunk in an image of colour type {colorType}, which has its own alpha";
                return false;
            default:
                error = $"the transparency chunk has the wrong size ({body.Length} bytes) for colour type {colorType}";
                return false;
        }
    }

    /// <summary>Exactly <paramref name="length"/> inflated bytes, in a buffer that grows with what the data really holds.</summary>
    static byte[]? Inflate(MemoryStream compressed, int length, out string error)
    {
        error = "";
        var raw = new byte[Math.Min(length, InitialInflateBuffer)];
        compressed.Position = 0;
        var read = 0;
        try
        {
            using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
            while (read < length)
            {
                if (read == raw.Length) Array.Resize(ref raw, (int)Math.Min(length, raw.Length * 2L));
                var n = inflater.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
        }
        catch (InvalidDataException e)
        {
            error = "the image data is not valid zlib data: " + e.Message;
            return null;
        }
        if (read < length)
        {
            error = $"the image data is truncated ({read} of {length} bytes)";
            return null;
        }
        return raw;
    }

    static Color32 Grey(byte v, byte[]? key) => new(v, v, v, key is not null && key[0] == v ? (byte)0 : (byte)255);

    static Color32 Rgb(byte r, byte g, byte b, byte[]? key) =>
        new(r, g, b, key is not null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255);

    static Color32 Indexed(byte index, byte[] palette, byte[]? alpha)
    {
        if (index * 3 + 2 >= palette.Length) return new Color32(0, 0, 0, 255); // out-of-palette index: black, as decoders commonly do
        var a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    static bool Unfilter(byte[] raw, int height, int stride, int bpp, out string error)
    {
        error = "";
        for (var row = 0; row < height; row++)
        {
            var start = row * (stride + 1);
            var filter = raw[start];
            var line = raw.AsSpan(start + 1, stride);
            var prior = row == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= bpp ? line[i - bpp] : 0;
                int up = prior.IsEmpty ? 0 : prior[i];
                int upLeft = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
                int predictor;
                switch (filter)
                {
                    case 0: predictor = 0; break;
                    case 1: predictor = left; break;
                    case 2: predictor = up; break;
                    case 3: predictor = (left + up) >> 1; break;
                    case 4: predictor = Paeth(left, up, upLeft); break;
                    default:
                        error = $"row {row} uses unknown filter type {filter}";
                        return false;
                }
                line[i] = (byte)(line[i] + predictor);
            }
        }
        return true;
    }

    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Encodes bottom-up pixels as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var stride = width * 4;
        var raw = new byte[height * (stride + 1)];
        for (var row = 0; row < height; row++)
        {
            var dst = row * (stride + 1);
            raw[dst] = 0; // filter: none
            var srcRow = (height - 1 - row) * width;
            for (var x = 0; x < width; x++)
            {
                var c = pixels[srcRow + x];
                var p = dst + 1 + x * 4;
                raw[p] = c.r; raw[p + 1] = c.g; raw[p + 2] = c.b; raw[p + 3] = c.a;
            }
        }
        var zipped = new MemoryStream();
        using (var deflater = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) deflater.Write(raw);

        var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);
        WriteChunk(output, "IDAT"u8, zipped.GetBuffer().AsSpan(0, (int)zipped.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        var typed = new byte[4 + body.Length];
        type.CopyTo(typed);
        body.CopyTo(typed.AsSpan(4));
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
