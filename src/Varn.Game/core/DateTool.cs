using System.Globalization;

namespace Varn;

/// <summary>
/// Timestamps (int64 milliseconds since 1970-01-01 UTC) as local calendar days and clock texts.
/// Local means the process time zone, read afresh on every call, or <see cref="TimeZone"/> when set.
/// Daylight saving time is converted exactly: a day of a clock change has 23 or 25 hours, and its
/// midnights are found as they are, not assumed 24 hours apart.
/// </summary>
public static class DateTool
{
    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The zone of local days; null for the process zone.</summary>
    public static TimeZoneInfo? TimeZone { get; set; }

    private static TimeZoneInfo Zone => TimeZone ?? TimeZoneInfo.Local;

    /// <summary>The device clock now.</summary>
    public static long GetCurTimeStamp() => GameClock.NowMilliseconds;

    /// <summary>The local date and time of a timestamp (kind Unspecified: a wall-clock reading in the local zone).</summary>
    public static DateTime GetDateTime(long timeStamp)
    {
        var utc = s_Epoch.AddMilliseconds(timeStamp);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Zone), DateTimeKind.Unspecified);
    }

    /// <summary>
    /// The timestamp of a date-time, truncated to whole milliseconds. A UTC date-time is taken as it
    /// is; any other as a local wall-clock reading. A reading in the hour skipped when clocks go
    /// forward is moved on by the gap (02:30 becomes 03:30); one that occurs twice when clocks go
    /// back counts as its first (summer-time) occurrence.
    /// </summary>
    public static long GetTimeStamp(DateTime dateTime)
    {
        DateTime utc;
        if (dateTime.Kind == DateTimeKind.Utc)
        {
            utc = dateTime;
        }
        else
        {
            var local = DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified);
            utc = local - LocalOffset(local);
        }

        // Whole milliseconds in integers (a double loses the last one), rounded down before 1970 too.
        var ticks = (utc - s_Epoch).Ticks;
        var milliseconds = ticks / TimeSpan.TicksPerMillisecond;
        return ticks % TimeSpan.TicksPerMillisecond < 0 ? milliseconds - 1 : milliseconds;
    }

    /// <summary>Whether two timestamps fall on the same local calendar day.</summary>
    public static bool IsSameDay(long timeStamp1, long timeStamp2) =>
        GetDateTime(timeStamp1).Date == GetDateTime(timeStamp2).Date;

    /// <summary>The timestamp of the local midnight that starts the day of <paramref name="timeStamp"/>.</summary>
    public static long Get0TimeStamp(long timeStamp) => GetTimeStamp(GetDateTime(timeStamp).Date);

    /// <summary>The timestamp of the next local midnight after the day of <paramref name="timeStamp"/> begins.</summary>
    public static long Get24TimeStamp(long timeStamp)
    {
        var day = GetDateTime(timeStamp).Date;
        var start = GetTimeStamp(day);
        var end = GetTimeStamp(day.AddDays(1));
        GameStart.Log("0点时间戳：" + start.ToString(CultureInfo.InvariantCulture), "varn");
        GameStart.Log("24点时间戳：" + end.ToString(CultureInfo.InvariantCulture), "varn");
        return end;
    }

    /// <summary>Format 0 "hh:mm:ss", 1 "mm:ss", any other "ss".</summary>
    public static string Format(float seconds, int format) => format switch
    {
        0 => Format0(seconds),
        1 => Format1(seconds),
        _ => Format2(seconds),
    };

    /// <summary>"hh:mm:ss" of a remaining time, whole seconds rounded up.</summary>
    public static string Format0(float seconds)
    {
        var total = WholeSecondsUp(seconds);
        return Pad(total / 3600) + ":" + Pad(total % 3600 / 60) + ":" + Pad(total % 60);
    }

    /// <summary>"mm:ss" of a remaining time (the minutes run past 59), whole seconds rounded up.</summary>
    public static string Format1(float seconds)
    {
        var total = WholeSecondsUp(seconds);
        return Pad(total / 60) + ":" + Pad(total % 60);
    }

    /// <summary>"ss": the seconds rounded up.</summary>
    public static string Format2(float seconds) => Pad(WholeSecondsUp(seconds));

    // Rounding the whole time up before splitting it keeps a part from reading 60 (59.5 s is
    // "01:00", not "00:60"). A countdown never shows a negative or broken time.
    private static long WholeSecondsUp(float seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        return (long)Math.Min(Math.Ceiling((double)seconds), long.MaxValue / 2);
    }

    private static string Pad(long part) => part <= 9
        ? "0" + part.ToString(CultureInfo.InvariantCulture)
        : part.ToString(CultureInfo.InvariantCulture);

    // The local zone's offset from UTC for a wall-clock reading.
    private static TimeSpan LocalOffset(DateTime local)
    {
        var zone = Zone;
        if (zone.IsInvalidTime(local))
        {
            // Skipped by a forward change: the offset in force before the gap moves the reading on
            // by the gap's length.
            return zone.GetUtcOffset(local.AddDays(-1));
        }

        if (zone.IsAmbiguousTime(local))
        {
            var offsets = zone.GetAmbiguousTimeOffsets(local);
            return offsets.Max();
        }

        return zone.GetUtcOffset(local);
    }
}
