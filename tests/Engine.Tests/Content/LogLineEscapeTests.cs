using Engine.Content;
using Engine.Tests.Rendering;

namespace Engine.Tests.Content;

// Names that come from outside (a resource path, a PNG chunk type) must not put raw control characters
// into a log line, where they would move the cursor, clear a terminal or forge a second line.
[Collection("Engine log")]
public sealed class LogLineEscapeTests : IDisposable
{
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    static void AssertNoRawControl(string text)
    {
        Assert.DoesNotContain(text, char.IsControl);
    }

    [Theory]
    [InlineData("bad\u001b[2Jpath", "bad\\x1B[2Jpath")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("bell\u0007\u009b", "bell\\x07\\x9B")]
    public void A_resource_path_with_control_characters_is_logged_escaped(string path, string escaped)
    {
        var store = new ResourceStore(temp.Path);
        using var log = new LogCapture();

        Assert.Null(store.Load<TextAsset>(path));

        var entry = Assert.Single(log.Entries);
        AssertNoRawControl(entry.Message);
        Assert.Contains(escaped, entry.Message);
    }

    [Fact]
    public void A_png_chunk_type_with_control_characters_is_named_escaped()
    {
        var png = PngFile.FromChunks(("IHDR", PngFile.Header(1, 1, 0)), ("\u001b[2J", [1, 2, 3]));
        png[^1] ^= 0xFF; // the odd chunk's CRC no longer matches, so the error names it

        using var log = new LogCapture();

        Assert.False(new Engine.Rendering.Texture2D(1, 1).LoadImage(png));

        var entry = Assert.Single(log.Entries);
        AssertNoRawControl(entry.Message);
        Assert.Contains("chunk '\\x1B[2J'", entry.Message);
    }

    [Fact]
    public void Plain_text_is_left_as_it_is()
    {
        Assert.Equal("Lang/English/English caf\u00e9", LogText.Escape("Lang/English/English caf\u00e9"));
        Assert.Equal("..\\secret", LogText.Escape("..\\secret"));
    }
}
