using System.Diagnostics;

namespace Durak.Engine.Timing;

/// <summary>Monotonic wall time for the windowed game.</summary>
public sealed class RealClock : ILoopClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double NowMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
