using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PngTests
{
    [Fact]
    public void Encode_then_decode_gives_back_every_pixel_in_place()
    {
        var source = new Texture2D(7, 5);
        var rng = new System.Random(3);
        var pixels = new Color32[35];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        source.SetPixels32(pixels);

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
        Assert.Equal(Color.black, texture.GetPixel(0, 0));
        Assert.Equal(Color.white, texture.GetPixel(0, 1));
    }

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
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            rows[y] = new byte[width * channels];
            for (var i = 0; i < rows[y].Length; i++)
                rows[y][i] = colorType == 3 ? (byte)((y + i) % 3) : (byte)(y * 40 + i * 13);
        }
        var png = PngFile.Build(width, height, colorType, rows, channels, palette: palette, transparency: transparency, filters: [0, 1, 2, 3, 4]);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(png));

        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var s = rows[height - 1 - y].AsSpan(x * channels, channels);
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
        var png = fault switch
        {
            "16bit" => PngFile.Build(1, 2, 2, rows, 6, bitDepth: 16),
            "interlaced" => PngFile.Build(2, 2, 2, rows, 3, interlace: 1),
            "huge" => PngFile.Build(100_000, 2, 2, rows, 3),
            _ => PngFile.Build(2, 2, 2, rows, 3),
        };
        if (fault == "crc") png[20] ^= 0x40;                  // inside the header's body
        if (fault == "truncated") png = png[..(png.Length - 30)];
        if (fault == "notpng") png[1] = (byte)'X';

        using var cap = new LogCapture();
        var texture = new Texture2D(3, 3) { name = "icon-" + fault };
        texture.SetPixel(1, 1, Color.red);
        Assert.False(texture.LoadImage(png));
        Assert.Equal(3, texture.width);
        Assert.Equal(Color.red, texture.GetPixel(1, 1));
        Assert.True(cap.Contains(LogLevel.Error, message), string.Join("\n", cap.Entries.Select(e => e.Message)));
        Assert.True(cap.Contains(LogLevel.Error, "icon-" + fault));
    }
}
