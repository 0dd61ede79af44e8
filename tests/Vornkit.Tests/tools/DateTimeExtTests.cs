/*
 * Checks two date helpers: one counts whole seconds since the start of 1970, the other replaces
 * the time of day. Both work on the date's raw value and apply no time zone, so the kind must
 * neither shift the count nor get lost in the change.
 */
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class DateTimeExtTests
{
    /// <summary>
    /// The fraction is cut toward zero on both sides of 1970: 1.9 s gives 1, and the row 1.9 s
    /// before gives -1, where rounding down would give -2.
    /// </summary>
    public static TheoryData<DateTime, long> Seconds => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc), 1 },     // truncated, not rounded
        { new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc), -1 },
        { new DateTime(1969, 12, 31, 23, 59, 58, 100, DateTimeKind.Utc), -1 }, // toward zero
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), 1_000_000_000 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Local), 1_000_000_000 }, // kind not converted
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Unspecified), 1_000_000_000 },
    };

    [Theory, MemberData(nameof(Seconds))]
    public void TotalSeconds_counts_raw_ticks_from_1970(DateTime dateTime, long expected)
    {
        Assert.Equal(expected, dateTime.TotalSeconds());
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void ChangeTime_keeps_the_day_and_kind(DateTimeKind kind)
    {
        var changed = new DateTime(2024, 2, 29, 17, 5, 6, 7, kind).ChangeTime(8, 30, 15, 250);
        Assert.Equal(new DateTime(2024, 2, 29, 8, 30, 15, 250, kind), changed);
        Assert.Equal(kind, changed.Kind);
    }

    /// <summary>
    /// Each row puts a single part just outside its range, so a carry into the next part, such as
    /// 24 hours becoming a new day, would fail here.
    /// </summary>
    [Theory]
    [InlineData(24, 0, 0, 0)]
    [InlineData(0, 60, 0, 0)]
    [InlineData(0, 0, 60, 0)]
    [InlineData(0, 0, 0, 1000)]
    [InlineData(-1, 0, 0, 0)]
    public void ChangeTime_rejects_parts_out_of_range(int h, int m, int s, int ms)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTime.UtcNow.ChangeTime(h, m, s, ms));
    }
}
