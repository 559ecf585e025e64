using System.Diagnostics;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Keeps the loop on a fixed rhythm without burning the processor between frames. Raylib's
/// WaitTime spins for the last part of every wait, which alone costs a few percent of a core on a
/// screen that does nothing, so the idle time is spent in a kernel wait instead.
/// </summary>
public sealed class FramePacer : IDisposable
{
    private readonly AutoResetEvent _wake = new(false);
    private readonly double _periodMs;
    private double _nextMs;

    public FramePacer(double hz = 60)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(hz);
        _periodMs = 1000.0 / hz;
        _nextMs = NowMs + _periodMs;
    }

    public double PeriodMs => _periodMs;

    /// <summary>How many periods the next wait spans: a screen that shows no change and hears no input needs fewer ticks.</summary>
    public int Slowdown
    {
        get => _slowdown;
        set => _slowdown = Math.Max(1, value);
    }

    private int _slowdown = 1;

    private static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>Blocks until the next tick, or until <see cref="Wake"/> is called from another thread.</summary>
    public void WaitForNextTick()
    {
        var now = NowMs;
        var remaining = _nextMs - now;
        if (remaining > 0.2)
            _wake.WaitOne(TimeSpan.FromMilliseconds(remaining));

        // A frame that overran skips the missed ticks instead of racing to catch up.
        _nextMs = Math.Max(_nextMs + _slowdown * _periodMs, NowMs);
    }

    /// <summary>Ends the current wait early, e.g. when a worker thread posted work to the loop.</summary>
    public void Wake() => _wake.Set();

    public void Dispose() => _wake.Dispose();
}
