using Durak.Engine.Timing;

namespace BaseDurak;

public sealed partial class Room
{
    /// <summary>
    /// A wait on the loop's clock that ends with false instead of throwing when it is cancelled or
    /// its loop shuts down: cancellations are routine here (every move restarts the turn timer).
    /// </summary>
    private LoopWait Wait(double milliseconds, CancellationToken ct) => _tasks.Wait(milliseconds, ct);
}
