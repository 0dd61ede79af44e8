/*
 * Writes PNG bytes without using the engine's own encoder, so that the decoder is tested against
 * independent input. Build filters and compresses whole images, while FromChunks, fed by Header
 * and Zip, lets a test choose the chunks and put them in an illegal order. Both write through
 * Chunk, which adds the length and a correct CRC, so a fault in the chunks is not masked by a
 * checksum error. Arguments are not checked against one another, which is what allows
 * contradictory files.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Rendering;

/// <summary>Builds PNG files byte by byte for the decoder tests (any colour type, per-row filters, chunk faults).</summary>
internal static class PngFile
{
    /// <summary>
    /// The channels argument is the distance in bytes between a byte and its left neighbour for the
    /// filters, so for 16-bit RGB it is 6, not 3. The filters list repeats down the rows, and null
    /// means filter 0 throughout.
    /// </summary>
    public static byte[] Build(int width, int height, byte colorType, byte[][] rowsTopDown, int channels,
        byte bitDepth = 8, byte interlace = 0, byte[]? palette = null, byte[]? transparency = null, int[]? filters = null)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var filter = filters is null ? 0 : filters[y % filters.Length];
            raw.WriteByte((byte)filter);
            var row = rowsTopDown[y];
            // The row above the first counts as zeros, and so do bytes left of the first pixel.
            var prior = y > 0 ? rowsTopDown[y - 1] : new byte[row.Length];
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= channels ? row[i - channels] : 0, up = prior[i], upLeft = i >= channels ? prior[i - channels] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // Stores the difference modulo 256: a value of 10 predicted as 40 gives -30,
                // written as 226, and the decoder's addition wraps back to 10.
                raw.WriteByte((byte)(row[i] - predictor));
            }
        }
        var zipped = new MemoryStream();
        // The stream is left open so that it can be read afterwards, and disposing the compressor
        // first is what flushes the final block and checksum into it.
        using (var z = new ZLibStream(zipped, CompressionLevel.Fastest, true)) z.Write(raw.ToArray());

        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = bitDepth; header[9] = colorType; header[12] = interlace;
        Chunk(file, "IHDR", header);
        if (palette is not null) Chunk(file, "PLTE", palette);
        if (transparency is not null) Chunk(file, "tRNS", transparency);
        // An optional chunk that carries no image data, so a decoder has to skip it to get through
        // the file.
        Chunk(file, "tEXt", "Comment\0made by a test"u8.ToArray());
        var data = zipped.ToArray();
        // Split the data over two chunks: decoders must join them.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A file of exactly these chunks, in this order, each with a valid CRC.</summary>
    public static byte[] FromChunks(params (string Type, byte[] Body)[] chunks)
    {
        var file = new MemoryStream();
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        foreach (var (type, body) in chunks) Chunk(file, type, body);
        return file.ToArray();
    }

    /// <summary>
    /// An IHDR body with 8 bits per sample and no interlacing. The size is only a claim, so it can
    /// differ from what the data holds.
    /// </summary>
    public static byte[] Header(int width, int height, byte colorType)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; header[9] = colorType;
        return header;
    }

    /// <summary>
    /// The input must already include the filter byte in front of each row, as nothing is added
    /// here.
    /// </summary>
    public static byte[] Zip(byte[] raw)
    {
        var zipped = new MemoryStream();
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, true)) z.Write(raw);
        return zipped.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        // Type and body are joined because the CRC covers both, while the length written in front
        // counts the body alone.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        body.CopyTo(typed, 4);
        var word = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    /// <summary>
    /// Standard CRC-32, one bit at a time from the low end: it starts with all bits set and is
    /// inverted at the end.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft, with ties going to left, then up. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
