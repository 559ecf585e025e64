namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// How slowly the window may tick while nothing changes. Half a second after the last full frame or
/// input it ticks at half rate; a turn timer that redraws only its ring keeps it there, since the ring
/// must step on time. Once nothing at all has been drawn for three seconds more it ticks at a quarter
/// rate: the first input after that waits at most one such tick, and the rate is back at once.
/// </summary>
public sealed class IdlePace
{
    private const int StillTicksBeforeHalf = 30;
    private const int QuietTicksBeforeQuarter = StillTicksBeforeHalf + 90;

    // Ticks since the last input or full frame, and since the last input or any drawing at all.
    private int _stillTicks;
    private int _quietTicks;

    /// <summary>Counts one tick and returns how many periods the wait after it spans.</summary>
    /// <param name="busy">Input arrived, or a frame is held for its pictures.</param>
    /// <param name="drewFull">The tick drew a whole frame.</param>
    /// <param name="drewPart">The tick redrew only part of the frame.</param>
    public int Tick(bool busy, bool drewFull, bool drewPart)
    {
        _stillTicks = busy || drewFull ? 0 : _stillTicks + 1;
        _quietTicks = busy || drewFull || drewPart ? 0 : _quietTicks + 1;
        return _quietTicks > QuietTicksBeforeQuarter ? 4
            : _stillTicks > StillTicksBeforeHalf ? 2
            : 1;
    }
}
