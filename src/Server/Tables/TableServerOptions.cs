namespace Durak.Server.Tables;

/// <summary>How an instance hosts tables played by people.</summary>
public sealed record TableServerOptions
{
    /// <summary>How long the first ticket of a quick match waits for people before computer opponents fill the seats.</summary>
    public TimeSpan MatchWait { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long a table stays this instance's without a renewal; after it, any instance voids the game.</summary>
    public TimeSpan Lease { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a started table waits for its people's sockets before it deals, on the tables' clock.</summary>
    public TimeSpan ConnectWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the queue, the leases and the waiting tables are looked at.</summary>
    public TimeSpan Pump { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Threads that drive this instance's tables, each a loop of its own.</summary>
    public int Loops { get; init; } = 2;

    /// <summary>The table socket's address that clients are sent to; the listening address when null.</summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>For tests and the load bench: the tables' clock runs this many times faster than the wall.</summary>
    public double ClockScale { get; init; } = 1;
}
