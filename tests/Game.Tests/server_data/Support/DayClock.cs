using Durak.Game.ServerData;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>
/// A day clock on a fake time, in UTC, starting on a given day number at a given hour. Given the backend's clock,
/// it moves that one along, so the backend's today is the device's, as it is on a real machine.
/// </summary>
public sealed class DayClock
{
    private readonly FakeTimeProvider? _backend;

    public DayClock(int day = 1000, double hour = 12, FakeTimeProvider? backend = null)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(TimeControl.Epoch.AddDays(day).AddHours(hour), TimeSpan.Zero));
        _backend = backend;
        _backend?.AdjustTime(Time.GetUtcNow());
        Control = new TimeControl(Time);
        Control.ResetNextDay();
    }

    public FakeTimeProvider Time { get; }

    public TimeControl Control { get; }

    /// <summary>Moves the device clock to <paramref name="day"/> at <paramref name="hour"/> (back or forth) and runs a frame of the clock.</summary>
    public void SetDay(int day, double hour = 12)
    {
        Time.AdjustTime(new DateTimeOffset(TimeControl.Epoch.AddDays(day).AddHours(hour), TimeSpan.Zero));
        _backend?.AdjustTime(Time.GetUtcNow());
        Control.Tick();
    }

    public void Pass(TimeSpan span)
    {
        Time.Advance(span);
        _backend?.AdjustTime(Time.GetUtcNow());
        Control.Tick();
    }
}
