/*
 * Pins the text form of 8-bit colours, a leading character followed by two hex digits per channel,
 * in both directions. The example tables fix the exact output and the lenient parsing: a wrong
 * length gives opaque black, and an unknown digit counts as 0, without an exception. The last two
 * tests then feed written text back into the readers to show that the two halves agree.
 */
using CsCheck;
using Engine.Mathematics;
using Quillmere.Tools;
using ColorUtility = Quillmere.Tools.ColorUtility;

namespace Vornkit.Tests.Tools;

public class ColorUtilityTests
{
    [Theory]
    [InlineData(255, 128, 0, 10, "#FF8000", "#FF80000A")]
    [InlineData(0, 0, 0, 0, "#000000", "#00000000")]
    [InlineData(1, 171, 205, 239, "#01ABCD", "#01ABCDEF")]
    [InlineData(255, 255, 255, 255, "#FFFFFF", "#FFFFFFFF")]
    public void Writes_two_upper_case_digits_per_channel(byte r, byte g, byte b, byte a, string rgb, string rgba)
    {
        // Small values keep their leading zero, as 1 gives 01 and 10 gives 0A; without it the text
        // would have the wrong length for the readers.
        var color = new Color32(r, g, b, a);
        Assert.Equal(rgb, ColorUtility.ColorToRGB(color));
        Assert.Equal(rgba, ColorUtility.ColorToRGBA(color));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("XFF8000", 255, 128, 0)]   // the first character is not checked
    [InlineData("#ff8000", 0, 128, 0)]     // lower-case digits read as 0
    [InlineData("#G08000", 0, 128, 0)]     // so does any other character
    [InlineData("# 8:@00", 8, 0, 0)]       // space, and the codes between '9' and 'A'
    [InlineData("#123456", 0x12, 0x34, 0x56)]
    [InlineData("#0A0B0C", 10, 11, 12)]
    [InlineData("FF8000", 0, 0, 0)]        // without '#' the length is wrong: opaque black
    [InlineData("#FFF", 0, 0, 0)]
    [InlineData("#FF80000A", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData(null, 0, 0, 0)]
    public void RGBToColor_reads_seven_characters_as_an_opaque_colour(string? hex, byte r, byte g, byte b)
    {
        // Each pair is high digit x 16 + low digit, with bad digits as 0: in the row with the
        // space, ' ' and '8' give 0 x 16 + 8 = 8. Null takes the same path as a wrong length.
        Assert.Equal(new Color32(r, g, b, 255), ColorUtility.RGBToColor(hex!));
    }

    [Theory]
    [InlineData("#FF80000A", 255, 128, 0, 10)]
    [InlineData("_FF80000A", 255, 128, 0, 10)]
    [InlineData("#ff80000a", 0, 128, 0, 0)]
    [InlineData("#FFFFFF00", 255, 255, 255, 0)]
    [InlineData("#FF8000", 0, 0, 0, 255)]   // the short form is not read here: opaque, not transparent, black
    [InlineData("FF80000A", 0, 0, 0, 255)]
    [InlineData("#FF80000A0", 0, 0, 0, 255)]
    [InlineData(null, 0, 0, 0, 255)]
    public void RGBAToColor_reads_nine_characters(string? hex, byte r, byte g, byte b, byte a)
    {
        // Alpha follows the same digit rule, so the lower-case 0a reads as 0 and not 10.
        Assert.Equal(new Color32(r, g, b, a), ColorUtility.RGBAToColor(hex!));
    }

    [Fact]
    public void Every_colour_survives_writing_and_reading()
    {
        Gen.Select(Gen.Byte, Gen.Byte, Gen.Byte, Gen.Byte).Sample((r, g, b, a) =>
        {
            var color = new Color32(r, g, b, a);
            Assert.Equal(color, ColorUtility.RGBAToColor(ColorUtility.ColorToRGBA(color)));
            // The short form carries no alpha, so whatever alpha went in comes back as 255.
            Assert.Equal(color with { a = 255 }, ColorUtility.RGBToColor(ColorUtility.ColorToRGB(color)));
        });
    }

    [Fact]
    public void Every_byte_value_survives_in_each_channel()
    {
        for (var v = 0; v < 256; v++)
        {
            // Subtracting from 255 and XOR with a constant are both one-to-one, so each channel
            // meets all 256 values while green and blue differ from red in most rounds. For v = 10
            // the colour is (10, 245, 80, 10).
            var color = new Color32((byte)v, (byte)(255 - v), (byte)(v ^ 0x5A), (byte)v);
            Assert.Equal(color, ColorUtility.RGBAToColor(ColorUtility.ColorToRGBA(color)));
        }
    }
}
