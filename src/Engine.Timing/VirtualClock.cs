namespace Durak.Engine.Timing;

/// <summary>A clock that moves only when told to; tests and the simulator drive it.</summary>
public sealed class VirtualClock : ILoopClock
{
    public double NowMs { get; private set; }

    public void Set(double nowMs)
    {
        if (nowMs < NowMs)
            throw new ArgumentOutOfRangeException(nameof(nowMs), $"The virtual clock cannot go back from {NowMs} to {nowMs}.");
        NowMs = nowMs;
    }
}
