/*
 * Checks the day clock's time to midnight, its day number and its new-day event. A test sets a
 * DayClock to a day and hour, then reads its Control or moves time with Pass and SetDay. The event
 * tests record CurrentDay inside the NextDay handler, so the expected lists show both how often it
 * fired and which day it saw.
 */
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class TimeControlTests
{
    /// <summary>
    /// Seconds are dropped, not rounded: 22:53:10 leaves 1:06:50, shown as 1ч 6м. A shift of 60
    /// reads as 23:53:10, leaving 6 minutes.
    /// </summary>
    [Theory]
    [InlineData(22, 53, 10, 0, "1ч 6м")]
    [InlineData(18, 53, 0, 0, "5ч 7м")]
    [InlineData(23, 59, 30, 0, "0ч 0м")]
    [InlineData(0, 0, 0, 0, "24ч 0м")]
    [InlineData(22, 53, 10, 60, "0ч 6м")]
    [InlineData(22, 53, 10, -120, "3ч 6м")]
    public void Time_left_shows_hours_and_minutes_to_the_shifted_midnight(int h, int m, int s, int shift, string expected)
    {
        var clock = new DayClock(day: 100, hour: h + m / 60.0 + s / 3600.0);
        clock.Control.MinutesShift = shift;

        var text = clock.Control.GetTimeLeftToNextDay();

        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(1440, 501)]
    [InlineData(1439, 500)]
    [InlineData(-1, 499)]
    public void The_day_number_counts_whole_days_from_2020_at_the_shifted_time(int shift, int expected)
    {
        // Hour 0.01 is 36 seconds past midnight, so a shift of -1 falls back to day 499 and 1439
        // stays within day 500.
        var clock = new DayClock(day: 500, hour: 0.01);
        clock.Control.MinutesShift = shift;

        Assert.Equal(expected, clock.Control.CurrentDay);
    }

    [Fact]
    public void Next_day_is_raised_once_on_the_first_frame_after_each_midnight()
    {
        var clock = new DayClock(day: 10, hour: 23.5);
        var days = new List<int>();
        clock.Control.NextDay += () => days.Add(clock.Control.CurrentDay);

        for (var i = 0; i < 120; i++)
            clock.Pass(TimeSpan.FromMinutes(1)); // 23:30 to 01:30
        // A jump over three midnights, from 01:30 on day 11 to day 14, raises one event.
        clock.Pass(TimeSpan.FromDays(3)); // asleep for three days

        Assert.Equal([11, 14], days);
    }

    [Fact]
    public void Setting_the_clock_back_over_midnight_announces_the_change_once_and_the_next_midnight_still_counts()
    {
        var clock = new DayClock(day: 10, hour: 1);
        var days = new List<int>();
        clock.Control.NextDay += () => days.Add(clock.Control.CurrentDay);

        // 23.9 is 23:54, so the first Pass is still on day 9 and the second reaches 00:05 on day
        // 10.
        clock.SetDay(9, hour: 23.9);
        clock.Pass(TimeSpan.FromMinutes(1));
        clock.Pass(TimeSpan.FromMinutes(10));
        clock.SetDay(10, hour: 0.5); // back a few minutes inside the same day: nothing
        clock.SetDay(10, hour: 0.2);

        Assert.Equal([9, 10], days);
    }
}
