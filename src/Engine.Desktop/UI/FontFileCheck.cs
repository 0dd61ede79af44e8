// FontFileCheck: decides whether a TrueType file is whole enough to hand to raylib's native font loader,
// which trusts every offset in the file and crashes on a truncated or damaged one.
// Contract: IsUsable never throws and reads only inside the given bytes. It accepts a single TrueType font
// (glyf outlines) whose table directory, table checksums and the tables the loader walks (head, maxp,
// hhea, hmtx, loca, glyf, cmap) are consistent: every offset and count stays inside its table, every
// outline's points fit in its glyph's bytes, and composite glyphs form no cycle.
// Key decision: checksums are verified, so damage anywhere in a table is caught even where its structure
// still parses; a font we ship always has them right.
using System.Buffers.Binary;

namespace Engine.Desktop.UI;

/// <summary>
/// Walks a font from its table directory down to single outlines and returns the first
/// inconsistency as a reason text; a reason of zero length means the font passed. Check works in
/// dependency order: head gives the offset width and maxp the glyph count, against which hhea,
/// hmtx, loca and the outlines are then measured. CheckGlyphs sizes all outlines before it follows
/// composite parts, because Depth needs the finished part lists. No state is kept between calls.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Larger than any font we would ship; more is damage, not a font.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    const uint TrueTypeVersion = 0x00010000, AppleTrueTypeVersion = 0x74727565; // 1.0, 'true'
    const uint HeadMagic = 0x5F0F3CF5;
    /// <summary>
    /// A simple glyph counts as 1 and a composite of simple glyphs as 2, so 16 levels pass and 17
    /// are refused.
    /// </summary>
    const int MaxCompositeDepth = 16;

    /// <summary>Whether <paramref name="font"/> may be given to the native loader; otherwise why not.</summary>
    public static bool IsUsable(ReadOnlySpan<byte> font, out string reason)
    {
        // A span slice outside its bounds throws ArgumentOutOfRangeException, which becomes a
        // refusal here. A plain index throws IndexOutOfRangeException instead, which is not
        // caught, so a byte read by index needs its own length test first.
        try
        {
            reason = Check(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            reason = "a table ends before its data does"; // a read past a table's end slipped past the checks
        }
        return reason.Length == 0;
    }

    static string Check(ReadOnlySpan<byte> font)
    {
        if (font.Length > MaxFileBytes) return $"the file is {font.Length} bytes, more than a font may be";
        if (font.Length < 12) return "the file is too short to be a font";
        var version = U32(font, 0);
        if (version == 0x4F54544F) return "it has CFF outlines (OpenType 'OTTO'); only TrueType outlines are loaded";
        if (version == 0x74746366) return "it is a font collection; only a single font is loaded";
        if (version != TrueTypeVersion && version != AppleTrueTypeVersion) return "it is not a TrueType font (unknown version)";
        int tableCount = U16(font, 4);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes.
        // Passing this keeps the record reads in the loop below inside the file.
        if (tableCount == 0 || 12 + 16L * tableCount > font.Length) return "the table directory is cut short";

        Range head = default, maxp = default, hhea = default, hmtx = default, loca = default, glyf = default, cmap = default;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(record, 4));
            var checksum = U32(font, record + 4);
            // Held as long so the sum of two 32-bit values cannot wrap to a small number and pass
            // the next test. Once the sum fits the file, the casts to int lose nothing.
            long offset = U32(font, record + 8), length = U32(font, record + 12);
            if (offset + length > font.Length) return $"table '{tag}' lies past the end of the file";
            var table = new Range((int)offset, (int)(offset + length));
            if (tag != "head" && Checksum(font[table], skipAdjustment: false) != checksum) return $"table '{tag}' is damaged (checksum)";
            if (tag == "head" && Checksum(font[table], skipAdjustment: true) != checksum) return "table 'head' is damaged (checksum)";
            // Tables with other tags get only the bounds and checksum tests. If a tag occurs
            // twice, the later record wins.
            switch (tag)
            {
                case "head": head = table; break;
                case "maxp": maxp = table; break;
                case "hhea": hhea = table; break;
                case "hmtx": hmtx = table; break;
                case "loca": loca = table; break;
                case "glyf": glyf = table; break;
                case "cmap": cmap = table; break;
            }
        }
        // A default Range ends at 0, which marks a tag that was not found; a record with offset 0
        // and length 0 counts as missing too.
        foreach (var (name, table) in new[] { ("head", head), ("maxp", maxp), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("glyf", glyf), ("cmap", cmap) })
            if (table.End.Value == 0) return $"the '{name}' table is missing";

        var headData = font[head];
        if (headData.Length < 54 || U32(headData, 12) != HeadMagic) return "the 'head' table is not a font header";
        int unitsPerEm = U16(headData, 18);
        if (unitsPerEm is < 16 or > 16384) return $"the font's units per em ({unitsPerEm}) are out of range";
        var longOffsets = (short)U16(headData, 50) switch { 0 => false, 1 => true, _ => (bool?)null };
        if (longOffsets is null) return "the 'head' table names an unknown offset format";

        var maxpData = font[maxp];
        if (maxpData.Length < 6) return "the 'maxp' table is cut short";
        int glyphCount = U16(maxpData, 4);
        if (glyphCount == 0) return "the font has no glyphs";

        var hheaData = font[hhea];
        if (hheaData.Length < 36) return "the 'hhea' table is cut short";
        int metricCount = U16(hheaData, 34);
        if (metricCount == 0 || metricCount > glyphCount) return "the 'hhea' table counts its metrics wrongly";
        // The first metricCount glyphs take 4 bytes each and the rest 2: 3 metrics for 10 glyphs
        // need 12 + 14 = 26 bytes.
        if (font[hmtx].Length < 4L * metricCount + 2L * (glyphCount - metricCount)) return "the 'hmtx' table is cut short";

        // One entry more than there are glyphs: glyph i fills the bytes from entry i up to entry i
        // + 1, so the extra entry closes the last glyph.
        var glyphOffsets = new int[glyphCount + 1];
        var locaData = font[loca];
        if (locaData.Length < (glyphCount + 1L) * (longOffsets.Value ? 4 : 2)) return "the 'loca' table is cut short";
        var glyfLength = font[glyf].Length;
        for (var i = 0; i <= glyphCount; i++)
        {
            // Short entries hold half the byte offset, so a stored 100 means byte 200.
            long offset = longOffsets.Value ? U32(locaData, 4 * i) : 2L * U16(locaData, 2 * i);
            // Equal neighbours are allowed and give an empty glyph, but an offset may not fall
            // below the one before, or the slices in CheckGlyphs would be invalid.
            if (offset > glyfLength || (i > 0 && offset < glyphOffsets[i - 1])) return $"glyph {i} has an offset outside the 'glyf' table";
            glyphOffsets[i] = (int)offset;
        }
        var glyphReason = CheckGlyphs(font[glyf], glyphOffsets, glyphCount);
        if (glyphReason.Length > 0) return glyphReason;
        return CheckCmap(font[cmap]);
    }

    static string CheckGlyphs(ReadOnlySpan<byte> glyf, int[] offsets, int glyphCount)
    {
        var components = new List<int>[glyphCount];
        for (var g = 0; g < glyphCount; g++)
        {
            var glyph = glyf[offsets[g]..offsets[g + 1]];
            if (glyph.Length == 0) continue; // an empty glyph (space)
            if (glyph.Length < 10) return $"glyph {g} is cut short";
            var contours = (short)U16(glyph, 0);
            // A negative contour count marks a composite glyph. Only composites get a part list;
            // other entries stay null, which Depth reads as having no parts.
            var reason = contours >= 0 ? CheckSimpleGlyph(glyph, contours) : CheckCompositeGlyph(glyph, glyphCount, components[g] = []);
            if (reason.Length > 0) return $"glyph {g} {reason}";
        }
        // Composite glyphs are drawn by recursion into their parts: a cycle or a deep chain would never end.
        var depth = new int[glyphCount]; // 0 unknown, -1 being visited, else depth
        for (var g = 0; g < glyphCount; g++)
            if (Depth(g, components, depth) > MaxCompositeDepth) return $"glyph {g} is built of parts that refer back to it or nest too deeply";
        return "";
    }

    /// <summary>
    /// Returns how deeply a glyph's parts nest, storing results so that shared parts are walked
    /// once. Reaching a glyph marked -1 means the walk has come back to its own ancestor. If glyph
    /// 5 uses 6 and 6 uses 5, Depth(5) visits 6, which finds 5 marked, and both end as
    /// int.MaxValue.
    /// </summary>
    static int Depth(int glyph, List<int>[] components, int[] depth)
    {
        if (depth[glyph] > 0) return depth[glyph];
        if (depth[glyph] < 0) return int.MaxValue;
        depth[glyph] = -1;
        var deepest = 0;
        foreach (var part in components[glyph] ?? [])
        {
            deepest = Math.Max(deepest, Depth(part, components, depth));
            if (deepest > MaxCompositeDepth) break;
        }
        // int.MaxValue is passed on as it is, since adding 1 would overflow. Other depths are
        // capped at 17, which is already over the limit.
        depth[glyph] = deepest == int.MaxValue ? int.MaxValue : Math.Min(deepest + 1, MaxCompositeDepth + 1);
        return depth[glyph];
    }

    static string CheckSimpleGlyph(ReadOnlySpan<byte> glyph, int contours)
    {
        var at = 10;
        if (at + 2L * contours + 2 > glyph.Length) return "is cut short in its contours";
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            // Each entry is the index of a contour's last point, so adding 1 gives the running
            // point count: entries 3 and 7 mean 4 and then 8 points.
            var end = U16(glyph, at + 2 * c) + 1;
            if (end < points || (c > 0 && end == points)) return "has contours out of order";
            points = end;
        }
        at += 2 * contours;
        int instructions = U16(glyph, at);
        // Instructions that run past the glyph leave the position beyond its end, which the flag
        // loop or the final return then reports.
        at += 2 + instructions;
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut short in its point flags";
            var flag = glyph[at++];
            var repeat = 1;
            // With bit 0x08 the next byte says how many further points share the flag: a 3 there
            // covers 4 points in 2 bytes.
            if ((flag & 0x08) != 0)
            {
                if (at >= glyph.Length) return "is cut short in its point flags";
                repeat += glyph[at++];
            }
            if (p + repeat > points) return "repeats a flag past its last point";
            // An x takes one byte with 0x02 set, none with only 0x10 set, otherwise two; y uses
            // 0x04 and 0x20 the same way. Four points with flag 0x02 add 4 x bytes and 8 y bytes.
            xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += repeat;
        }
        return at + xBytes + yBytes > glyph.Length ? "is cut short in its coordinates" : "";
    }

    static string CheckCompositeGlyph(ReadOnlySpan<byte> glyph, int glyphCount, List<int> parts)
    {
        var at = 10;
        int flags;
        do
        {
            if (at + 4 > glyph.Length) return "is cut short in its parts";
            flags = U16(glyph, at);
            int part = U16(glyph, at + 2);
            if (part >= glyphCount) return $"uses glyph {part}, which does not exist";
            parts.Add(part);
            // A record is 4 bytes of flags and glyph number, 2 or 4 of arguments, and 0, 2, 4 or 8
            // of scale. Flags 0x0029 give 4 + 4 + 2 = 10 bytes and, through 0x0020, announce
            // another record.
            at += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            at += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
        }
        while ((flags & 0x0020) != 0);
        if ((flags & 0x0100) != 0)
        {
            if (at + 2 > glyph.Length) return "is cut short in its instructions";
            at += 2 + U16(glyph, at);
        }
        // The last record's tail and the instructions were only stepped over, so their end is
        // tested here.
        return at > glyph.Length ? "is cut short in its parts" : "";
    }

    static string CheckCmap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "the 'cmap' table is cut short";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length) return "the 'cmap' table's directory is cut short";
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length) return "a 'cmap' subtable lies outside the table";
            // Each subtable is checked whatever its platform, so one bad subtable refuses the font
            // even if another is usable.
            var reason = CheckCmapSubtable(cmap[(int)offset..]);
            if (reason.Length > 0) return "the 'cmap' table: " + reason;
            usable |= platform == 0 || (platform == 3 && encoding is 1 or 10);
        }
        return usable ? "" : "the font has no Unicode character map";
    }

    /// <summary>
    /// The span runs on to the end of the whole cmap table, so its length is only an upper limit;
    /// formats 4, 12 and 13 also state their own length, which must fit within it.
    /// </summary>
    static string CheckCmapSubtable(ReadOnlySpan<byte> table)
    {
        int format = U16(table, 0);
        switch (format)
        {
            case 0:
                return table.Length < 262 ? "a format 0 map is cut short" : "";
            case 4:
            {
                if (table.Length < 14) return "a format 4 map is cut short";
                int length = U16(table, 2), segments = U16(table, 6) / 2;
                // The fixed part is a 14-byte header, 2 bytes of padding and four arrays of 2
                // bytes per segment. With 2 segments it is 32 bytes, the starts lie at 20 and the
                // range offsets at 28.
                if (length > table.Length || 16 + 8L * segments > length) return "a format 4 map is cut short";
                var ends = 14;
                var starts = ends + 2 * segments + 2;
                var rangeOffsets = starts + 4 * segments;
                for (var s = 0; s < segments; s++)
                {
                    int end = U16(table, ends + 2 * s), start = U16(table, starts + 2 * s), rangeOffset = U16(table, rangeOffsets + 2 * s);
                    // A segment with no codes, or with range offset 0, looks nothing up in the
                    // glyph array, so there is no position to test.
                    if (start > end || rangeOffset == 0) continue;
                    // The glyph of a code is read at a position linear in the code: both ends must lie in the map.
                    long first = rangeOffsets + 2L * s + rangeOffset, last = first + 2L * (end - start);
                    // With 2 segments, segment 0, range offset 4 and codes 65 to 67, first is 28 +
                    // 4 = 32 and last is 36, so the map needs at least 38 bytes.
                    if (last + 2 > length || first < 0) return "a format 4 map points outside itself";
                }
                return "";
            }
            case 6:
                if (table.Length < 10) return "a format 6 map is cut short";
                return 10 + 2L * U16(table, 8) > table.Length ? "a format 6 map is cut short" : "";
            case 12 or 13:
            {
                if (table.Length < 16) return $"a format {format} map is cut short";
                long length = U32(table, 4), groups = U32(table, 12);
                return length > table.Length || 16 + 12 * groups > length ? $"a format {format} map is cut short" : "";
            }
            default:
                return ""; // formats the loader does not read
        }
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, relying on wrap-around, with missing bytes at
    /// the end read as zero: bytes 0, 0, 0, 1, 2 give 1 + 0x02000000 = 0x02000001.
    /// </summary>
    static uint Checksum(ReadOnlySpan<byte> table, bool skipAdjustment)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            // Bytes 8 to 11 of head hold the whole-file adjustment, which the table's own checksum
            // leaves out.
            if (skipAdjustment && i == 8) continue;
            uint word = 0;
            for (var b = 0; b < 4; b++) word = (word << 8) | (i + b < table.Length ? table[i + b] : 0u);
            sum += word;
        }
        return sum;
    }

    /// <summary>
    /// Returns the value unsigned, 0 to 65535; callers that need a signed field cast it to short,
    /// so 0xFFFF becomes -1.
    /// </summary>
    static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
