/*
 * Tests PNG loading in both directions: images that must decode to exact pixels, and files that
 * must be refused with a logged reason. Valid and damaged files come from PngFile, mostly as small
 * byte arrays whose expected colours are worked out in the test. The refusal tests open a
 * LogCapture before LoadImage, then check its false result and the message, and several also check
 * that the texture kept its size. Two tests measure allocated bytes to show that a header's
 * claimed size does not decide how much memory is taken.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void Encode_then_decode_gives_back_every_pixel_in_place()
    {
        var source = new Texture2D(7, 5);
        // A fixed seed gives the same pixels on each run. Alpha is random too, so colours under
        // partial or zero alpha must survive unchanged.
        var rng = new System.Random(3);
        var pixels = new Color32[35];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        source.SetPixels32(pixels);

        // Starts at 1 x 1 so that the load has to resize the texture. The width of 7 and height of
        // 5 differ, so swapped dimensions would show.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(source.EncodeToPNG()));
        Assert.Equal(7, loaded.width);
        Assert.Equal(5, loaded.height);
        Assert.Equal(pixels, loaded.GetPixels32());
    }

    [Fact]
    public void The_first_row_of_the_file_is_the_top_of_the_texture()
    {
        // 1 x 2 grey image: top row white, bottom row black.
        var png = PngFile.Build(1, 2, 0, [[255], [0]], 1);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(png));
        // Row 0 of a texture is its bottom, hence the last row of the file.
        Assert.Equal(Color.black, texture.GetPixel(0, 0));
        Assert.Equal(Color.white, texture.GetPixel(0, 1));
    }

    /// <summary>
    /// Columns: PNG colour type, bytes per pixel, palette as RGB triples, and alpha values for the
    /// first palette entries.
    /// </summary>
    public static TheoryData<byte, int, byte[]?, byte[]?> Kinds => new()
    {
        { 0, 1, null, null },                      // grey
        { 4, 2, null, null },                      // grey + alpha
        { 2, 3, null, null },                      // RGB
        { 6, 4, null, null },                      // RGBA
        { 3, 1, [10, 20, 30, 40, 50, 60, 70, 80, 90], [0, 128] }, // palette with transparency for two entries
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_colour_type_and_row_filter_decodes(byte colorType, int channels, byte[]? palette, byte[]? transparency)
    {
        const int width = 4, height = 5;
        // Five rows meet the five filters 0 to 4 below, so each filter is used once per colour
        // type.
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            rows[y] = new byte[width * channels];
            // Palette images may only hold indices 0 to 2, as there are three entries. The others
            // get values that differ along and across rows and wrap past 255: in RGBA, row 4, byte
            // 15 is 160 + 195 = 355, stored as 99.
            for (var i = 0; i < rows[y].Length; i++)
                rows[y][i] = colorType == 3 ? (byte)((y + i) % 3) : (byte)(y * 40 + i * 13);
        }
        var png = PngFile.Build(width, height, colorType, rows, channels, palette: palette, transparency: transparency, filters: [0, 1, 2, 3, 4]);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(png));

        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Flips the row, because the file runs top down and the texture bottom up: y = 0
                // reads rows[4].
                var s = rows[height - 1 - y].AsSpan(x * channels, channels);
                // For the palette, index 1 gives (40, 50, 60) with alpha 128, while index 2 has no
                // alpha entry and is therefore opaque.
                Color32 expected = colorType switch
                {
                    0 => new(s[0], s[0], s[0], 255),
                    4 => new(s[0], s[0], s[0], s[1]),
                    2 => new(s[0], s[1], s[2], 255),
                    6 => new(s[0], s[1], s[2], s[3]),
                    _ => new(palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], s[0] < 2 ? transparency![s[0]] : (byte)255),
                };
                Assert.Equal(expected, (Color32)texture.GetPixel(x, y));
            }
    }

    /// <summary>
    /// The first value selects how the file is spoiled and the second is a part of the expected
    /// error.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "16bit", "bit depth 16 is not supported" },
        { "interlaced", "interlaced images are not supported" },
        { "crc", "CRC mismatch" },
        { "truncated", "ends inside a chunk" },
        { "notpng", "bad signature" },
        { "huge", "is outside what we load" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Files_we_do_not_read_are_refused_with_a_reason_and_leave_the_texture_alone(string fault, string message)
    {
        byte[][] rows = [[1, 2, 3, 4, 5, 6], [7, 8, 9, 10, 11, 12]];
        // The same six-byte rows serve all cases: two RGB pixels at 8 bits, or one at 16 bits,
        // which is why that case is 1 wide with a filter distance of 6. The "huge" header claims
        // 100,000 columns over the same short rows.
        var png = fault switch
        {
            "16bit" => PngFile.Build(1, 2, 2, rows, 6, bitDepth: 16),
            "interlaced" => PngFile.Build(2, 2, 2, rows, 3, interlace: 1),
            "huge" => PngFile.Build(100_000, 2, 2, rows, 3),
            _ => PngFile.Build(2, 2, 2, rows, 3),
        };
        // The signature, chunk length and type take 16 bytes and the width 4 more, so index 20 is
        // the first byte of the height. The stored CRC no longer matches.
        if (fault == "crc") png[20] ^= 0x40;                  // inside the header's body
        // The closing IEND chunk takes 12 bytes, so removing 30 also cuts into the data chunk
        // before it.
        if (fault == "truncated") png = png[..(png.Length - 30)];
        if (fault == "notpng") png[1] = (byte)'X';

        using var cap = new LogCapture();
        var texture = new Texture2D(3, 3) { name = "icon-" + fault };
        // A marker pixel: if the failed load had cleared or replaced the pixels, the red would be
        // gone.
        texture.SetPixel(1, 1, Color.red);
        Assert.False(texture.LoadImage(png));
        Assert.Equal(3, texture.width);
        Assert.Equal(Color.red, texture.GetPixel(1, 1));
        Assert.True(cap.Contains(LogLevel.Error, message), string.Join("\n", cap.Entries.Select(e => e.Message)));
        // The message has to name the texture as well, so that a reader of the log can tell which
        // image failed.
        Assert.True(cap.Contains(LogLevel.Error, "icon-" + fault));
    }

    // One 1 x 1 image in every case: a filter byte and one pixel of the named colour type.
    static readonly byte[] GreyPixel = PngFile.Zip([0, 7]);
    static readonly byte[] RgbPixel = PngFile.Zip([0, 1, 2, 3]);
    static readonly byte[] RgbaPixel = PngFile.Zip([0, 1, 2, 3, 4]);
    static readonly byte[] IndexedPixel = PngFile.Zip([0, 0]);

    /// <summary>
    /// Pairs a description, used as the key in the switch below, with a part of the expected error.
    /// </summary>
    public static TheoryData<string, string> BadChunks => new()
    {
        { "second header after transparency", "a second header chunk" },
        { "second header", "a second header chunk" },
        { "transparency with alpha", "has its own alpha" },
        { "grey transparency of rgb size", "wrong size" },
        { "rgb transparency too short", "wrong size" },
        { "more alphas than palette entries", "wrong size" },
        { "transparency before palette", "before the palette" },
    };

    [Theory]
    [MemberData(nameof(BadChunks))]
    public void Header_and_transparency_chunks_that_contradict_each_other_are_refused(string fault, string message)
    {
        (string, byte[]) End = ("IEND", []);
        // A transparency chunk holds 2 bytes for grey, 6 for RGB, and for a palette at most one
        // byte per entry, so the "wrong size" cases give 6, 2, and 2 bytes for a one-entry
        // palette. The final arm serves "transparency before palette", where the number of entries
        // is not yet known when the alphas arrive.
        var png = fault switch
        {
            // The grey key colour is one byte; read as RGB it would be indexed past its end.
            "second header after transparency" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 0)), ("tRNS", [0, 7]),
                ("IHDR", PngFile.Header(1, 1, 2)), ("IDAT", RgbPixel), End),
            "second header" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 2)), ("IHDR", PngFile.Header(1, 1, 2)), ("IDAT", RgbPixel), End),
            "transparency with alpha" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 6)), ("tRNS", [0, 1, 0, 2, 0, 3]), ("IDAT", RgbaPixel), End),
            "grey transparency of rgb size" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 0)), ("tRNS", [0, 1, 0, 2, 0, 3]), ("IDAT", GreyPixel), End),
            "rgb transparency too short" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 2)), ("tRNS", [0, 1]), ("IDAT", RgbPixel), End),
            "more alphas than palette entries" => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 3)), ("PLTE", [1, 2, 3]), ("tRNS", [0, 0]), ("IDAT", IndexedPixel), End),
            _ => PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 3)), ("tRNS", [0]), ("PLTE", [1, 2, 3]), ("IDAT", IndexedPixel), End),
        };

        using var cap = new LogCapture();
        var texture = new Texture2D(2, 2);
        Assert.False(texture.LoadImage(png));
        Assert.Equal(2, texture.width);
        Assert.True(cap.Contains(LogLevel.Error, message), string.Join("\n", cap.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_claimed_size_the_data_cannot_fill_is_refused_before_anything_large_is_allocated()
    {
        // A few dozen bytes whose header claims 8192 x 8192 RGBA (256 MB once inflated).
        var png = PngFile.FromChunks(("IHDR", PngFile.Header(8192, 8192, 6)), ("IDAT", RgbaPixel), ("IEND", []));
        Assert.True(png.Length < 80);

        using var cap = new LogCapture();
        var texture = new Texture2D(1, 1);
        // Read after the file, log capture and texture exist, so the difference covers the load
        // alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(texture.LoadImage(png));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The limit leaves room for small buffers and the error text, yet is far below the 256 MB
        // claimed.
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated for a {png.Length}-byte file");
        Assert.True(cap.Contains(LogLevel.Error, "cannot hold a 8192 x 8192 image"), string.Join("\n", cap.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void Data_that_inflates_to_less_than_the_header_promises_is_truncated_without_a_buffer_of_the_promised_size()
    {
        // 4096 x 4096 grey promises 16 MB; the zlib stream holds 100 kB and is padded so the ratio check passes.
        byte[] data = [.. PngFile.Zip(new byte[100_000]), .. new byte[20_000]];
        // The header promises 4096 rows of 4097 bytes, 16,781,312 in total. That is about 835
        // times the padded data, which deflate could in principle reach, so the shortage only
        // shows while inflating.
        var png = PngFile.FromChunks(("IHDR", PngFile.Header(4096, 4096, 0)), ("IDAT", data), ("IEND", []));

        using var cap = new LogCapture();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(new Texture2D(1, 1).LoadImage(png));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Less than a quarter of the promised size, so a buffer allocated from the header's
        // numbers would fail here.
        Assert.True(allocated < 4_000_000, $"{allocated} bytes allocated");
        // The message reports the number of bytes that really came out of the stream.
        Assert.True(cap.Contains(LogLevel.Error, "truncated (100000 of"), string.Join("\n", cap.Entries.Select(e => e.Message)));
    }
}
