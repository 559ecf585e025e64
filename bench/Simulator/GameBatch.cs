namespace Durak.Simulator;

/// <summary>What the games of a run, or of one thread's share of it, added up to.</summary>
internal sealed class RunTotals
{
    public int Games { get; private set; }
    public long Deliveries { get; private set; }
    public long Moves { get; private set; }
    public long IllegalMoves { get; private set; }
    public double VirtualMs { get; private set; }
    public ulong Digest { get; private set; }

    /// <summary>Bytes the playing threads allocated.</summary>
    public long Bytes { get; set; }

    public void Add(int gameIndex, GameOutcome outcome)
    {
        Games++;
        Deliveries += outcome.Deliveries;
        Moves += outcome.Moves;
        IllegalMoves += outcome.IllegalMoves;
        VirtualMs += outcome.VirtualMs;
        Digest = Seeds.Fold(Digest, gameIndex, outcome.Digest);
    }

    public void Add(RunTotals other)
    {
        Games += other.Games;
        Deliveries += other.Deliveries;
        Moves += other.Moves;
        IllegalMoves += other.IllegalMoves;
        VirtualMs += other.VirtualMs;
        Digest = unchecked(Digest + other.Digest);
        Bytes += other.Bytes;
    }
}

/// <summary>
/// Plays a range of games on one or more threads, each with its own runner and loop. Every game's
/// seeds come from its index alone, so the totals, the digest and the violations are the same
/// whatever the number of threads.
/// </summary>
internal sealed class GameBatch(IReadOnlyList<GameSetup> setups, int seed, int keepViolations)
{
    public string? ReplayHint { get; init; }
    public bool Checked { get; init; } = true;

    public (RunTotals Totals, ViolationLog Log) Play(int first, int end, int threads)
    {
        var next = first - 1;
        var totals = new RunTotals[threads];
        var logs = new ViolationLog[threads];
        void Work(int worker)
        {
            var log = new ViolationLog(keepViolations);
            var total = new RunTotals();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            using (var runner = new GameRunner(log) { ReplayHint = ReplayHint, Checked = Checked })
            {
                // Each worker takes the next game not yet taken, so its own games come in rising order.
                for (var i = Interlocked.Increment(ref next); i < end; i = Interlocked.Increment(ref next))
                    total.Add(i, runner.Play(setups[i % setups.Count], seed, i));
            }

            total.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            totals[worker] = total;
            logs[worker] = log;
        }

        var others = new Thread[threads - 1];
        for (var t = 0; t < others.Length; t++)
        {
            var worker = t + 1;
            others[t] = new Thread(() => Work(worker)) { IsBackground = true, Name = $"games {worker}" };
            others[t].Start();
        }

        Work(0);
        foreach (var thread in others)
            thread.Join();

        var sum = new RunTotals();
        foreach (var total in totals)
            sum.Add(total);
        return (sum, ViolationLog.Merge(logs, keepViolations));
    }
}
