using Microsoft.Extensions.Logging;

namespace Durak.Engine.Timing;

/// <summary>
/// A headless loop on a virtual clock: fixed-length frames, or straight jumps to the next due timer,
/// so that long waits run in microseconds and always in the same order.
/// </summary>
public sealed class VirtualLoop : IDisposable
{
    public const double DefaultFrameMs = 1000.0 / 60.0;

    public VirtualLoop(double frameMs = DefaultFrameMs, ILogger? logger = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameMs);
        FrameMs = frameMs;
        Clock = new VirtualClock();
        Loop = new MainLoop(Clock, logger);
    }

    public double FrameMs { get; }
    public VirtualClock Clock { get; }
    public MainLoop Loop { get; }
    public TaskService Tasks => Loop.Tasks;
    public double Now => Clock.NowMs;

    /// <summary>Runs one frame of <see cref="FrameMs"/>.</summary>
    public void RunFrame() => Step(FrameMs);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Moves time on by <paramref name="milliseconds"/> in whole frames; a shorter last frame lands exactly.</summary>
    public void Advance(double milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        var target = Now + milliseconds;
        while (Now + FrameMs <= target)
            Step(FrameMs);
        if (target > Now)
            Step(target - Now);
    }

    /// <summary>
    /// Moves time to the next due timer (or one frame on, if only frame waits or posted work remain)
    /// and runs that frame. False when nothing at all is pending.
    /// </summary>
    public bool JumpToNextTimer()
    {
        var due = Tasks.NextDueMs;
        if (due is { } at)
        {
            Clock.Set(Math.Max(at, Now));
            Loop.RunFrame();
            return true;
        }

        if (!Tasks.HasFrameWaiters && !Loop.HasPostedWork)
            return false;
        RunFrame();
        return true;
    }

    /// <summary>Jumps from timer to timer until <paramref name="done"/> holds or nothing is pending; returns whether it holds.</summary>
    public bool RunUntil(Func<bool> done, double maxMs = double.MaxValue)
    {
        var limit = Now + maxMs;
        while (!done())
        {
            if (Tasks.NextDueMs is { } due && due > limit)
                return false;
            if (!JumpToNextTimer())
                return done();
        }

        return true;
    }

    private void Step(double ms)
    {
        Clock.Set(Now + ms);
        Loop.RunFrame();
    }

    public void Dispose() => Loop.Dispose();
}
