using System.Globalization;
using Durak.Engine.Scenes;

namespace Durak.Game.ServerData;

/// <summary>
/// The app's day clock: the device's local time shifted by <see cref="MinutesShift"/>, and the
/// <see cref="NextDay"/> event when the shifted clock passes midnight. Quests and the daily chest count days by it.
/// </summary>
public sealed class TimeControl : Component
{
    public static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private readonly TimeProvider _time;
    private DateTime _nextDayTime;
    private TimeSpan _timeLeftToNextDay;
    private bool _started;

    public TimeControl()
        : this(null)
    {
    }

    public TimeControl(TimeProvider? timeProvider) => _time = timeProvider ?? TimeProvider.System;

    /// <summary>Minutes added to the device's local time.</summary>
    public int MinutesShift { get; set; }

    /// <summary>Raised once per shifted midnight, on the first frame of the new day (and when the clock is set back over one).</summary>
    public event Action? NextDay;

    public DateTime ShiftedNow => _time.GetLocalNow().DateTime.AddMinutes(MinutesShift);

    /// <summary>Whole days from 1 January 2020 to the shifted now.</summary>
    public int CurrentDay => DayNumber(ShiftedNow);

    public static int DayNumber(DateTime time) => (int)(time - Epoch).TotalDays;

    /// <summary>Counts towards the midnight that follows the shifted now.</summary>
    public void ResetNextDay()
    {
        _nextDayTime = ShiftedNow.Date.AddDays(1);
        _timeLeftToNextDay = _nextDayTime - ShiftedNow;
        _started = true;
    }

    /// <summary>The per-frame check; raises <see cref="NextDay"/> when the shifted clock has passed the awaited midnight.</summary>
    public void Tick()
    {
        if (!_started)
            ResetNextDay();
        var now = ShiftedNow;
        _timeLeftToNextDay = _nextDayTime - now;
        // Past midnight, or the clock was set back before the day we were counting towards.
        if (_timeLeftToNextDay > TimeSpan.Zero && _timeLeftToNextDay <= TimeSpan.FromDays(1))
            return;
        _nextDayTime = now.Date.AddDays(1);
        _timeLeftToNextDay = _nextDayTime - now;
        NextDay?.Invoke();
    }

    protected override void Start() => ResetNextDay();

    protected override void Update() => Tick();

    /// <summary>
    /// Milliseconds until just after the shifted clock's next whole minute: when a countdown in hours and minutes
    /// next changes, so it wakes then rather than every second.
    /// </summary>
    public double MsToNextMinute()
    {
        var now = ShiftedNow;
        return 60_000 - (now.Second * 1000 + now.Millisecond) + 5;
    }

    /// <summary>Time left until the shifted midnight as "{hours}ч {minutes}м".</summary>
    public string GetTimeLeftToNextDay()
    {
        var now = ShiftedNow;
        var left = now.Date.AddDays(1) - now;
        return string.Format(CultureInfo.InvariantCulture, "{0}ч {1}м", (int)left.TotalHours, left.Minutes);
    }
}
