using Durak.Game.ServerData;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>A day clock on a fake time, in UTC, starting on a given day number at a given hour.</summary>
public sealed class DayClock
{
    public DayClock(int day = 1000, double hour = 12)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(TimeControl.Epoch.AddDays(day).AddHours(hour), TimeSpan.Zero));
        Control = new TimeControl(Time);
        Control.ResetNextDay();
    }

    public FakeTimeProvider Time { get; }

    public TimeControl Control { get; }

    /// <summary>Moves the device clock to <paramref name="day"/> at <paramref name="hour"/> (back or forth) and runs a frame of the clock.</summary>
    public void SetDay(int day, double hour = 12)
    {
        Time.AdjustTime(new DateTimeOffset(TimeControl.Epoch.AddDays(day).AddHours(hour), TimeSpan.Zero));
        Control.Tick();
    }

    public void Pass(TimeSpan span)
    {
        Time.Advance(span);
        Control.Tick();
    }
}
