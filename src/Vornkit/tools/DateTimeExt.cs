namespace Quillmere.Tools;

public static class DateTimeExt
{
    static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The same day and kind at the given time of day; out-of-range parts throw, as DateTime does.</summary>
    public static DateTime ChangeTime(this DateTime dateTime, int hours, int minutes, int seconds, int milliseconds) =>
        new(dateTime.Year, dateTime.Month, dateTime.Day, hours, minutes, seconds, milliseconds, dateTime.Kind);

    /// <summary>
    /// Whole seconds since 1970-01-01 (truncated toward zero, negative before it). The kind is not converted:
    /// a local time counts as if it were UTC.
    /// </summary>
    public static long TotalSeconds(this DateTime dateTime) => (long)(dateTime - UnixEpoch).TotalSeconds;
}
