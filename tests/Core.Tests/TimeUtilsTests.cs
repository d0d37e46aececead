/*
 * Pins down TimeUtils: seconds counted from 2015-01-01, the server delta, week arithmetic and
 * duration text. Tests that depend on the current time put a fixed clock into the static NowSource
 * and then call Setup with the server's seconds, which are measured against that clock. Both
 * settings outlive a test, so Dispose puts them back after each case.
 */
using Tervalo.Core.Runtime.Utils;

namespace Core.Tests;

public sealed class TimeUtilsTests : IDisposable
{
    /// <summary>
    /// Has to match the zero point TimeUtils counts from, because Setup is given seconds computed
    /// from this value.
    /// </summary>
    private static readonly DateTime Epoch = new(2015, 1, 1);

    public void Dispose()
    {
        // Back to no server delta and the real clock.
        var pinned = new DateTime(2020, 1, 1);
        // The clock is pinned before Setup, which compares the server's seconds with NowSource:
        // the same instant on both sides leaves a delta of zero. The running clock returns only
        // after that.
        TimeUtils.NowSource = () => pinned;
        TimeUtils.Setup((int)(pinned - Epoch).TotalSeconds);
        TimeUtils.NowSource = () => DateTime.Now;
    }

    /// <summary>
    /// Fractions are cut off, so 0.9 s gives 0. One second before the epoch is -1, which wraps to
    /// ulong.MaxValue. The last row is int.MaxValue seconds.
    /// </summary>
    [Theory]
    [InlineData("2015-01-01 00:00:00", 0UL)]
    [InlineData("2015-01-02 00:00:00", 86400UL)]
    [InlineData("2015-01-01 00:00:00.9", 0UL)]
    [InlineData("2014-12-31 23:59:59", ulong.MaxValue)]
    [InlineData("2083-01-19 03:14:07", 2147483647UL)]
    public void Seconds_since_the_epoch_truncate(string time, ulong expected)
    {
        Assert.Equal(expected, TimeUtils.ConvertToTimeInSecond(DateTime.Parse(time)));
    }

    [Fact]
    public void Seconds_convert_back_to_local_dates()
    {
        Assert.Equal(new DateTime(2015, 1, 2), TimeUtils.ConvertToDateTime(86400));
        Assert.Equal(new DateTime(2014, 12, 31, 23, 59, 59), TimeUtils.ConvertToDateTime(-1));
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Local, TimeUtils.ConvertToDateTime(5).Kind);
        Assert.Equal(-1L, TimeUtils.ConvertToTimeInSecondLong(new DateTime(2014, 12, 31, 23, 59, 59)));
        Assert.Equal(new DateTime(2083, 1, 19, 3, 14, 7), TimeUtils.ConvertToDateTimeLong(int.MaxValue));
    }

    [Fact]
    public void Server_delta_is_added_to_the_current_time_reads()
    {
        // The 250 ms tell the reads apart: the count in seconds drops them, while the milliseconds
        // and the DateTime keep them.
        var now = new DateTime(2020, 5, 6, 7, 8, 9, 250);
        TimeUtils.NowSource = () => now;
        int deviceSeconds = (int)(now - Epoch).TotalSeconds;
        long deviceMs = (long)(now - Epoch).TotalMilliseconds;

        TimeUtils.Setup(deviceSeconds + 100);
        Assert.Equal(deviceSeconds + 100, TimeUtils.GetCurrentTimeInSecond());
        Assert.Equal(deviceMs + 100_000, TimeUtils.GetCurrentTimeInMilisecond());
        Assert.Equal(now.AddSeconds(100), TimeUtils.GetCurrentDateTime());

        // 3,000,000 s are 3,000,000,000 ms, more than an int holds, so the delta must be widened
        // to long before it is multiplied.
        TimeUtils.Setup(deviceSeconds + 3_000_000);
        Assert.Equal(deviceMs + 3_000_000_000L, TimeUtils.GetCurrentTimeInMilisecond());
    }

    [Fact]
    public void Midnight_of_today_follows_the_server_delta_but_of_a_date_does_not()
    {
        var now = new DateTime(2015, 1, 7, 23, 0, 0);
        TimeUtils.NowSource = () => now;
        // The device says 23:00 on the 7th and the server, 7200 s ahead, 01:00 on the 8th, whose
        // midnight is 7 days after the epoch. The explicit date below stays on the 7th: 6 * 86400
        // = 518400.
        TimeUtils.Setup((int)(now - Epoch).TotalSeconds + 7200); // server is past midnight
        Assert.Equal(7UL * 86400, TimeUtils.GetTodayMidnightTimeInSecond());
        Assert.Equal(518400UL, TimeUtils.GetMidnightTimeOfDate(new DateTime(2015, 1, 7, 10, 0, 0)));
    }

    /// <summary>
    /// The start is a Wednesday, so asking for Wednesday gives seven days on, not the same day;
    /// Friday is two days on and Monday five. The time of day is kept.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Wednesday, "2015-01-14 10:00")]
    [InlineData(DayOfWeek.Friday, "2015-01-09 10:00")]
    [InlineData(DayOfWeek.Monday, "2015-01-12 10:00")]
    public void Next_day_of_week_is_one_to_seven_days_on(DayOfWeek day, string expected)
    {
        Assert.Equal(DateTime.Parse(expected), TimeUtils.NextDayOfWeek(new DateTime(2015, 1, 7, 10, 0, 0), day));
    }

    /// <summary>
    /// From Wednesday the 7th, this Monday is the 5th; from Sunday the 11th it is the 5th as well,
    /// so a starting Sunday closes its week. The other two shift by seven days: Friday the 9th
    /// becomes the 16th, Monday the 5th becomes December 29th.
    /// </summary>
    [Theory]
    [InlineData("2015-01-07 10:00", "this", DayOfWeek.Monday, "2015-01-05 10:00")]
    [InlineData("2015-01-07 10:00", "this", DayOfWeek.Sunday, "2015-01-04 10:00")]
    [InlineData("2015-01-07 10:00", "next", DayOfWeek.Friday, "2015-01-16 10:00")]
    [InlineData("2015-01-07 10:00", "previous", DayOfWeek.Monday, "2014-12-29 10:00")]
    [InlineData("2015-01-11 00:00", "this", DayOfWeek.Monday, "2015-01-05 00:00")]
    public void Week_days_count_the_week_from_monday(string from, string week, DayOfWeek day, string expected)
    {
        DateTime date = DateTime.Parse(from);
        DateTime result = week switch
        {
            "this" => TimeUtils.GetThisWeekDay(date, day),
            "next" => TimeUtils.GetNextWeekDay(date, day),
            _ => TimeUtils.GetPreviousWeekDay(date, day),
        };
        Assert.Equal(DateTime.Parse(expected), result);
    }

    /// <summary>
    /// Sunday the 11th goes back six days, while a Monday stays on its date and only loses its
    /// time.
    /// </summary>
    [Theory]
    [InlineData("2015-01-07 10:00", "2015-01-05 00:00")]
    [InlineData("2015-01-11 10:00", "2015-01-05 00:00")]
    [InlineData("2015-01-05 10:00", "2015-01-05 00:00")]
    public void Start_of_week_is_the_date_part_of_the_start_day(string from, string expected)
    {
        Assert.Equal(DateTime.Parse(expected), TimeUtils.StartOfWeek(DateTime.Parse(from), DayOfWeek.Monday));
    }

    /// <summary>
    /// Valid numbers are 0 to 6, as in DayOfWeek; outside them the result is an empty string, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "Sunday")]
    [InlineData(6, "Saturday")]
    [InlineData(7, "")]
    [InlineData(-1, "")]
    public void Day_names(int day, string expected)
    {
        Assert.Equal(expected, TimeUtils.GetDayOfWeekName(day));
    }

    /// <summary>
    /// The second unit is the largest non-zero one of the rest: 100000 s is 1 day, 3 hours and 46
    /// minutes and prints as 1d:3h, and 86405 s skips to the seconds. The separator stays when
    /// nothing follows, as in "1h:" and "5m ".
    /// </summary>
    [Theory]
    [InlineData(0L, "0s")]
    [InlineData(-5L, "0s")]
    [InlineData(45L, "45s")]
    [InlineData(300L, "5m ")]
    [InlineData(330L, "5m 30s")]
    [InlineData(999L, "16m 39s")]
    [InlineData(1000L, "16m 40s")]
    [InlineData(3600L, "1h:")]
    [InlineData(3607L, "1h:7s")]
    [InlineData(4800L, "1h:20m")]
    [InlineData(4830L, "1h:20m")]
    [InlineData(86400L, "1d:")]
    [InlineData(86405L, "1d:5s")]
    [InlineData(86700L, "1d:5m")]
    [InlineData(97200L, "1d:3h")]
    [InlineData(97205L, "1d:3h")]
    [InlineData(100000L, "1d:3h")]
    [InlineData(8640000L, "100d:")]
    [InlineData(long.MaxValue, "106751991167300d:15h")]
    public void Durations_format_with_at_most_two_units(long seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.FormatTime(seconds));
    }

    [Fact]
    public void Date_time_pattern()
    {
        Assert.Equal("dd/MMM/yyyy HH:mm:ss", TimeUtils.GetDateTimeFormat());
    }
}
