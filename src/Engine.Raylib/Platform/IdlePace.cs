namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// How slowly the window may tick while nothing changes. Half a second after the last full frame or
/// input it ticks at half rate; half a second after that it may sleep until an event or the next due timer
/// (see <see cref="WindowHost"/>), so a still screen costs nothing. A turn timer that redraws only its
/// ring does not keep it awake: each step is a timer of its own, which wakes the window on time, and the
/// tick after a step, which draws nothing, sleeps again. Something that redraws a part on every tick (an
/// advert's progress bar) keeps it ticking.
/// The spell of ticking before the sleep lets per-frame watches that wait for the screen to hold still
/// (the debug logs of targets, a screenshot's settle) see it hold.
/// </summary>
public sealed class IdlePace
{
    private const int StillTicksBeforeHalf = 30;
    private const int StillTicksBeforeSleep = StillTicksBeforeHalf + 15;

    // Ticks since the last input or full frame.
    private int _stillTicks;
    private bool _drewPart;

    /// <summary>The screen has been still long enough for the window to sleep between events and timers.</summary>
    public bool MaySleep => _stillTicks > StillTicksBeforeSleep && !_drewPart;

    /// <summary>Counts one tick and returns how many periods the wait after it spans, when it does not sleep.</summary>
    /// <param name="busy">Input arrived, or a frame is held for its pictures.</param>
    /// <param name="drewFull">The tick drew a whole frame.</param>
    /// <param name="drewPart">The tick redrew only part of the frame.</param>
    public int Tick(bool busy, bool drewFull, bool drewPart)
    {
        _stillTicks = busy || drewFull ? 0 : _stillTicks + 1;
        _drewPart = drewPart;
        return _stillTicks > StillTicksBeforeHalf ? 2 : 1;
    }
}
