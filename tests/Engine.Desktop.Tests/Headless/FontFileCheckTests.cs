/*
 * Checks that FontFileCheck.IsUsable accepts the shipped fonts and refuses damaged copies with a
 * reason that names the problem. The tests cut or alter the regular font in memory, finding the
 * bytes to change with the table readers at the end of the class. Where a test targets the glyph
 * data itself, it repairs the table checksum afterwards, so that the refusal has to come from the
 * deeper check.
 */
using System.Buffers.Binary;
using Engine.Desktop.UI;

namespace Engine.Desktop.Tests.Headless;

public sealed class FontFileCheckTests
{
    static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", file));

    /// <summary>
    /// Shared by the tests of this class, so a test that writes to the font must clone it first, or
    /// its damage would reach the others.
    /// </summary>
    static readonly byte[] Regular = Shipped(FontStore.RegularFile);

    [Theory]
    [InlineData(FontStore.RegularFile)]
    [InlineData(FontStore.BoldFile)]
    public void The_shipped_fonts_are_usable(string file)
    {
        Assert.True(FontFileCheck.IsUsable(Shipped(file), out var reason), reason);
    }

    /// <summary>
    /// 11 is one byte short of the 12-byte header that precedes the table records. The negative
    /// values stand for lengths that depend on the file and are worked out in the test.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(5_000)]
    [InlineData(-2)] // half the file
    [InlineData(-1)] // all but the last byte
    public void A_truncated_font_is_refused(int length)
    {
        var cut = length switch { -2 => Regular.Length / 2, -1 => Regular.Length - 1, _ => length };
        Assert.False(FontFileCheck.IsUsable(Regular.AsSpan(0, cut), out var reason));
        Assert.NotEmpty(reason);
    }

    [Theory]
    [InlineData("glyf")]
    [InlineData("loca")]
    [InlineData("cmap")]
    [InlineData("hmtx")]
    [InlineData("head")]
    public void A_damaged_byte_in_a_table_the_loader_reads_is_refused(string tag)
    {
        var font = (byte[])Regular.Clone();
        var (offset, length) = Table(font, tag);
        // XOR with a non-zero value is certain to change the byte. In the 54-byte head table the
        // middle is byte 27, inside the creation date; adding 10 moves the damage to byte 37, in
        // the glyph bounds.
        font[offset + length / 2 + (tag == "head" ? 10 : 0)] ^= 0x5A;
        Assert.False(FontFileCheck.IsUsable(font, out var reason));
        Assert.Contains(tag, reason);
    }

    [Fact]
    public void A_table_that_lies_past_the_end_is_refused()
    {
        var font = (byte[])Regular.Clone();
        var record = Record(font, "glyf");
        // Bytes 8 to 11 of a table record hold the table's offset. Starting 4 bytes before the end
        // of the file, any table longer than 4 bytes runs past it.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(record + 8), (uint)font.Length - 4);
        Assert.False(FontFileCheck.IsUsable(font, out var reason));
        Assert.Contains("past the end", reason);
    }

    [Fact]
    public void A_composite_glyph_made_of_itself_is_refused_even_with_a_correct_checksum()
    {
        var font = (byte[])Regular.Clone();
        var (glyph, at) = FirstCompositeGlyph(font);
        // A glyph has a 10-byte header; in a composite, 2 bytes of flags follow and then the
        // part's glyph index, hence 12. Writing the glyph's own number there makes it contain
        // itself.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), (ushort)glyph); // its first part's glyph index
        FixChecksum(font, "glyf");
        Assert.False(FontFileCheck.IsUsable(font, out var reason));
        Assert.Contains("refer back", reason);
    }

    [Fact]
    public void An_outline_whose_points_run_past_its_glyph_is_refused_even_with_a_correct_checksum()
    {
        var font = (byte[])Regular.Clone();
        var at = FirstSimpleGlyph(font);
        int contours = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at));
        // After the 10-byte header comes one 2-byte end point per contour, then the instruction
        // length: with 2 contours it is at byte 14. The value has to fit 16 unsigned bits, so
        // 60,000 is close to the largest possible.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 10 + 2 * contours), 60_000); // instruction length
        FixChecksum(font, "glyf");
        Assert.False(FontFileCheck.IsUsable(font, out var reason));
        Assert.Contains("cut short", reason);
    }

    // ---- reading the shipped font's own tables ----

    static int Record(byte[] font, string tag)
    {
        // The table count is at byte 4, and 16-byte records follow the 12-byte header. Each record
        // holds tag, checksum, offset and length, 4 bytes apiece, which is where the +4, +8 and
        // +12 used on its result come from.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException("no table " + tag);
    }

    static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var record = Record(font, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, letting the sum wrap, and stores it in the
    /// table's record. Bytes missing from the last word count as zero: a table of 6 bytes ends with
    /// a word made of bytes 4 and 5 and two zeros. Call it after the last change to the table.
    /// </summary>
    static void FixChecksum(byte[] font, string tag)
    {
        var (offset, length) = Table(font, tag);
        uint sum = 0;
        for (var i = 0; i < length; i += 4)
        {
            uint word = 0;
            for (var b = 0; b < 4; b++) word = (word << 8) | (i + b < length ? font[offset + i + b] : 0u);
            sum += word;
        }
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Record(font, tag) + 4), sum);
    }

    /// <summary>
    /// Yields the glyphs that have an outline, in index order, with their absolute position in the
    /// file. A glyph's data runs from its own loca entry to the next one, so equal entries mean an
    /// empty glyph, which is skipped because it has no header to read.
    /// </summary>
    static IEnumerable<(int Glyph, int Offset)> Glyphs(byte[] font)
    {
        var (head, _) = Table(font, "head");
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
        var (maxp, _) = Table(font, "maxp");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(maxp + 4));
        var (loca, _) = Table(font, "loca");
        var (glyf, _) = Table(font, "glyf");
        for (var g = 0; g < count; g++)
        {
            // The short loca format stores half the offset in 16 bits, so an entry of 100 means
            // byte 200; the long format stores the offset itself in 32 bits.
            long start = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g));
            long end = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g + 4)) : 2L * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g + 2));
            if (end > start) yield return (g, glyf + (int)start);
        }
    }

    /// <summary>
    /// The first 16 bits of a glyph are its contour count, and a negative count marks a composite.
    /// First throws if the font has no such glyph.
    /// </summary>
    static (int Glyph, int Offset) FirstCompositeGlyph(byte[] font) =>
        Glyphs(font).First(g => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(g.Offset)) < 0);

    /// <summary>
    /// A positive contour count marks a simple glyph, whose end points follow the header directly.
    /// </summary>
    static int FirstSimpleGlyph(byte[] font) =>
        Glyphs(font).First(g => BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(g.Offset)) > 0).Offset;
}
