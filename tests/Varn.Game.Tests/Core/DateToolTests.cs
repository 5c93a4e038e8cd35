/*
 * Checks DateTool's countdown text, its local day limits and its conversion between millisecond
 * timestamps and local clock readings. Europe/Berlin supplies days on which the clocks change, and
 * UTC serves as the plain counterpart. InZone creates a GameWorld and then sets the static
 * DateTool.TimeZone; tests without a set zone create the world directly. Expected instants are
 * written with their offset, so results do not depend on the machine's own zone.
 */
using System.Globalization;
using Varn.Engine;

namespace Varn.Game.Tests.Core;

/// <summary>
/// The time zone and the game clock are shared state, so these tests belong to the collection whose
/// tests do not run in parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class DateToolTests
{
    private const long Hour = 3_600_000;

    /// <summary>
    /// The text must carry an offset or Z, since Parse would otherwise assume the machine's zone.
    /// For example, 2025-06-15T00:00:00+02:00 is 22:00 UTC on 14 June.
    /// </summary>
    private static long Ms(string instant) => DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();

    /// <summary>
    /// The caller owns the returned world and must dispose it. The id has to exist in the system's
    /// time zone data, or the lookup throws.
    /// </summary>
    private static GameWorld InZone(string zoneId)
    {
        var world = new GameWorld();
        DateTool.TimeZone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        return world;
    }

    /// <summary>
    /// Seconds are rounded up before they are split, so the carry is right: 59.5 becomes 60 and
    /// shows 01:00, not 00:60. Format 0 writes hours, minutes and seconds; format 1 lets minutes
    /// pass 59 (3725 s is 62:05); format 2 pads to two digits; 7 prints the total seconds. Negative
    /// values and NaN show as zero.
    /// </summary>
    [Theory]
    [InlineData(125.0f, 1, "02:05")]
    [InlineData(3725.0f, 0, "01:02:05")]
    [InlineData(7.2f, 2, "08")]
    [InlineData(3725.0f, 1, "62:05")]
    [InlineData(3725.0f, 7, "3725")]
    [InlineData(9.0f, 2, "09")]
    [InlineData(10.0f, 2, "10")]
    [InlineData(0.01f, 0, "00:00:01")]
    [InlineData(0f, 0, "00:00:00")]
    [InlineData(59.5f, 1, "01:00")]
    [InlineData(3599.5f, 0, "01:00:00")]
    [InlineData(-4f, 1, "00:00")]
    [InlineData(float.NaN, 0, "00:00:00")]
    public void FormatWritesACountdownWithPaddedParts(float seconds, int format, string expected)
    {
        Assert.Equal(expected, DateTool.Format(seconds, format));
    }

    /// <summary>
    /// The calendar date decides, not the distance in time. 21:30Z and 22:30Z are 23:30 and 00:30
    /// in Berlin, two days, but one day in UTC. On 26 October the two ends of the Berlin day lie
    /// almost 25 hours apart and still match.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2025-06-14T23:59:59+02:00", "2025-06-15T00:00:00+02:00", false)]
    [InlineData("Europe/Berlin", "2025-06-15T00:00:00+02:00", "2025-06-15T23:59:59+02:00", true)]
    [InlineData("Europe/Berlin", "2025-06-14T21:30:00Z", "2025-06-14T22:30:00Z", false)]
    [InlineData("Europe/Berlin", "2025-03-29T23:59:59+01:00", "2025-03-30T00:00:00+01:00", false)]
    [InlineData("Europe/Berlin", "2025-03-30T00:00:00+01:00", "2025-03-30T23:59:59+02:00", true)]
    [InlineData("Europe/Berlin", "2025-10-26T00:00:00+02:00", "2025-10-26T23:59:59+01:00", true)]
    [InlineData("Europe/Berlin", "2025-10-26T23:59:59+01:00", "2025-10-27T00:00:00+01:00", false)]
    [InlineData("UTC", "2025-06-14T23:59:59Z", "2025-06-15T00:00:00Z", false)]
    [InlineData("UTC", "2025-06-14T21:30:00Z", "2025-06-14T22:30:00Z", true)]
    [InlineData("UTC", "2025-03-30T00:00:00Z", "2025-03-30T23:59:59Z", true)]
    public void IsSameDayComparesLocalCalendarDays(string zone, string first, string second, bool sameDay)
    {
        using var world = InZone(zone);

        Assert.Equal(sameDay, DateTool.IsSameDay(Ms(first), Ms(second)));
    }

    /// <summary>
    /// The end of a day is the next local midnight, not the start plus 24 hours: in Berlin 30 March
    /// has 23 hours and 26 October has 25. An instant exactly at midnight belongs to the day it
    /// begins.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2025-06-14T12:00:00+02:00", "2025-06-14T00:00:00+02:00", 24)]
    [InlineData("Europe/Berlin", "2025-03-30T12:00:00+02:00", "2025-03-30T00:00:00+01:00", 23)]
    [InlineData("Europe/Berlin", "2025-10-26T12:00:00+01:00", "2025-10-26T00:00:00+02:00", 25)]
    [InlineData("Europe/Berlin", "2025-10-26T00:00:00+02:00", "2025-10-26T00:00:00+02:00", 25)]
    [InlineData("UTC", "2025-03-30T12:00:00Z", "2025-03-30T00:00:00Z", 24)]
    [InlineData("UTC", "2025-06-14T23:59:59.999Z", "2025-06-14T00:00:00Z", 24)]
    public void TheDayRunsFromItsLocalMidnightToTheNext(string zone, string instant, string midnight, int hours)
    {
        using var world = InZone(zone);

        Assert.Equal(Ms(midnight), DateTool.Get0TimeStamp(Ms(instant)));
        Assert.Equal(Ms(midnight) + (hours * Hour), DateTool.Get24TimeStamp(Ms(instant)));
    }

    /// <summary>
    /// Berlin is two hours ahead of UTC in July and one in January. 01:00Z on 30 March is the
    /// moment of the change, when the clock jumps from 02:00 to 03:00, so it already reads 03:00.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2025-07-01T10:00:00Z", "2025-07-01 12:00:00")]
    [InlineData("Europe/Berlin", "2025-01-15T10:00:00Z", "2025-01-15 11:00:00")]
    [InlineData("Europe/Berlin", "2025-03-30T01:00:00Z", "2025-03-30 03:00:00")]
    [InlineData("UTC", "2025-07-01T10:00:00Z", "2025-07-01 10:00:00")]
    public void GetDateTimeGivesTheLocalClockReading(string zone, string instant, string local)
    {
        using var world = InZone(zone);

        Assert.Equal(local, DateTool.GetDateTime(Ms(instant)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Steps through 12 hours in quarter hours from the evening before each change, so the range
    /// includes the change at 01:00Z.
    /// </summary>
    [Theory]
    [InlineData("2025-03-29T20:00:00Z")]
    [InlineData("2025-10-25T20:00:00Z")]
    public void GetTimeStampUndoesGetDateTimeAcrossAClockChange(string from)
    {
        using var world = InZone("Europe/Berlin");
        var zone = DateTool.TimeZone!;

        for (var t = Ms(from); t < Ms(from) + (12 * Hour); t += 15 * 60_000)
        {
            // In October 00:30Z and 01:30Z both read 02:30, so the reading alone cannot tell them
            // apart. The way back gives 00:30Z for both, hence an hour is taken off for the second
            // pass, recognised by its standard offset.
            var local = DateTool.GetDateTime(t);
            var back = DateTool.GetTimeStamp(local);

            // The hour that happens twice when clocks go back is read as its first occurrence.
            var expected = zone.IsAmbiguousTime(local) && zone.GetUtcOffset(DateTimeOffset.FromUnixTimeMilliseconds(t)) == zone.BaseUtcOffset ? t - Hour : t;
            Assert.Equal(expected, back);
        }
    }

    /// <summary>
    /// 02:30 does not exist in Berlin on this date, so the one-hour gap is added and it becomes
    /// 03:30+02:00. A reading of kind Utc bypasses the zone. The 9,999 ticks are just under one
    /// millisecond (10,000 ticks) and are cut off, not rounded.
    /// </summary>
    [Fact]
    public void GetTimeStampMovesAReadingInTheSkippedHourOnByTheGap()
    {
        using var world = InZone("Europe/Berlin");

        Assert.Equal(Ms("2025-03-30T03:30:00+02:00"), DateTool.GetTimeStamp(new DateTime(2025, 3, 30, 2, 30, 0, DateTimeKind.Unspecified)));
        Assert.Equal(Ms("2025-03-30T02:30:00Z"), DateTool.GetTimeStamp(new DateTime(2025, 3, 30, 2, 30, 0, DateTimeKind.Utc)));
        Assert.Equal(Ms("2025-03-30T02:30:00Z"), DateTool.GetTimeStamp(new DateTime(2025, 3, 30, 2, 30, 0, DateTimeKind.Utc).AddTicks(9_999)));
    }

    /// <summary>
    /// With no zone set, DateTool falls back on the process's local zone, which this test changes
    /// through the TZ variable.
    /// </summary>
    [Theory]
    [InlineData("Europe/Berlin", "2025-06-14T23:30:00+02:00", "2025-06-15T00:30:00+02:00")]
    [InlineData("UTC", "2025-06-14T23:30:00Z", "2025-06-15T00:30:00Z")]
    public void WithoutAZoneSetTheProcessTimeZoneDecidesTheDay(string zone, string beforeMidnight, string afterMidnight)
    {
        using var world = new GameWorld();
        var saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            // TimeZoneInfo caches the local zone, so the new TZ value has no effect until the
            // cache is cleared.
            TimeZoneInfo.ClearCachedData();

            Assert.False(DateTool.IsSameDay(Ms(beforeMidnight), Ms(afterMidnight)));
            // Twenty hours before 23:30 is 03:30 of the same day.
            Assert.True(DateTool.IsSameDay(Ms(beforeMidnight), Ms(beforeMidnight) - (20 * Hour)));
            // The later instant is 00:30, so 30 minutes less is the midnight that ends the earlier
            // day.
            Assert.Equal(Ms(afterMidnight) - (30 * 60_000), DateTool.Get24TimeStamp(Ms(beforeMidnight)));
        }
        finally
        {
            // Restores the variable, or removes it if it was not set before, and clears the cache
            // again so that later tests do not keep this zone.
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    /// <summary>
    /// The expected value is exact, so the timestamp has to come from the world's clock, which
    /// starts at DefaultNow and here moves by Advance, and not from the system time.
    /// </summary>
    [Fact]
    public void TheCurrentTimeStampIsTheGameClock()
    {
        using var world = new GameWorld();

        world.Clock.Advance(TimeSpan.FromHours(1));

        Assert.Equal(GameWorld.DefaultNow + Hour, DateTool.GetCurTimeStamp());
    }
}
