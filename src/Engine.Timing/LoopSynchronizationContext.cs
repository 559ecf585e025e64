namespace Durak.Engine.Timing;

/// <summary>Brings every awaited continuation back to the loop thread.</summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly MainLoop _loop;

    internal LoopSynchronizationContext(MainLoop loop) => _loop = loop;

    /// <summary>The log of the loop this context belongs to.</summary>
    internal Microsoft.Extensions.Logging.ILogger Logger => _loop.Logger;

    internal MainLoop Loop => _loop;

    public override void Post(SendOrPostCallback d, object? state) => _loop.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Blocking another thread on the loop would deadlock a frame; only the loop itself may send.
        _loop.AssertLoopThread();
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
