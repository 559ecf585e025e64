/*
 * Plays the games of a head-to-head on the calling thread plus threads - 1 background threads,
 * then prints the figures and returns the exit code. Workers draw game indexes from one shared
 * counter and write to separate slots of shared arrays, results by game index and times and logs
 * by worker, so they take no lock here. The arrays are read only after the joins. The exit code is
 * 1 when a violation was logged or a reaches the durak limit, otherwise 0.
 */
using System.Globalization;

namespace Durak.Simulator;

/// <summary>
/// Plays a head-to-head over one or more threads. Every game's seeds come from its index, and the seat
/// of kind a is the index modulo the seats, so each seat order comes up equally often and the figures
/// are the same whatever the number of threads (the timings aside).
/// </summary>
internal static class MatchBatch
{
    public static int Run(MatchOptions match, Options options)
    {
        var games = options.Games;
        var threads = options.Threads;
        var results = new MatchGame[games];
        var times = new List<double>[threads];
        var logs = new ViolationLog[threads];
        // Starts at -1 because Interlocked.Increment returns the new value: the first index drawn
        // is 0, no index is drawn twice, and a worker stops at its first index of games or more.
        var next = -1;
        void Work(int worker)
        {
            var log = new ViolationLog(options.ShowViolations);
            using var runner = new MatchRunner(match, log);
            for (var i = Interlocked.Increment(ref next); i < games; i = Interlocked.Increment(ref next))
                results[i] = runner.Play(options.Seed, i);
            times[worker] = runner.DecisionMs;
            logs[worker] = log;
        }

        Console.WriteLine($"head to head: {MatchOptions.Name(match.A)} against {MatchOptions.Name(match.B)}, {games} games of {match.Players} players, "
                          + $"{DeckSetups.CardsIn(match.Deck)} cards, transfer {(match.Transfer ? "on" : "off")}, throw-in {(match.ThrowIn ? "on" : "off")}, "
                          + $"{match.Playouts} playouts a strong decision, seed {options.Seed}, {threads} thread(s)");
        var others = new Thread[threads - 1];
        for (var t = 0; t < others.Length; t++)
        {
            var worker = t + 1;
            others[t] = new Thread(() => Work(worker)) { IsBackground = true, Name = $"match {worker}" };
            others[t].Start();
        }

        // The calling thread is worker 0, so with one thread no other is started. The joins must
        // come before the merge, since a worker fills its times and logs slots only after its last
        // game.
        Work(0);
        foreach (var thread in others)
            thread.Join();

        var log = ViolationLog.Merge(logs, options.ShowViolations);
        foreach (var detail in log.Details)
            Console.WriteLine(detail);
        foreach (var (kind, count) in log.Notes)
            Console.WriteLine($"note: {kind}: {count} times");

        var players = match.Players;
        int aDurak = 0, bDurak = 0, none = 0;
        var bySeat = new int[players];
        var gamesBySeat = new int[players];
        double minutes = 0;
        foreach (var game in results)
        {
            gamesBySeat[game.SeatA]++;
            minutes += game.VirtualMs / 60_000;
            // A game without a single durak counts for neither side but stays in the divisor of
            // both rates.
            if (game.Durak < 0)
                none++;
            else if (game.Durak == game.SeatA)
            {
                aDurak++;
                bySeat[game.SeatA]++;
            }
            else
                bDurak++;
        }

        var all = times.SelectMany(t => t).OrderBy(t => t).ToList();
        // Nearest rank on the sorted times: with 150 of them p99 is Ceiling(148.5) - 1 = index
        // 148. Without any strong decision it gives 0.
        double Percentile(double p) => all.Count == 0 ? 0 : all[Math.Min(all.Count - 1, (int)Math.Ceiling(p * all.Count) - 1)];
        // With fewer games than players some seats never hold a; Math.Max turns their 0 / 0 into
        // 0.000.
        var seats = string.Join(" ", Enumerable.Range(0, players).Select(s =>
            string.Create(CultureInfo.InvariantCulture, $"{s}:{bySeat[s] / (double)Math.Max(1, gamesBySeat[s]):0.000}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"a is the durak by its seat {seats}; no durak in {none} games; {minutes / Math.Max(1, games):0.0} min of game time a game"));
        if (all.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"strong decisions: {all.Count}, median {Percentile(0.5):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {all[^1]:0.00} ms"));
        }

        // b's rate is per seat of kind b: with one a among three b, an equal player would show 25 % on both sides.
        var aRate = aDurak / (double)games;
        var bRate = bDurak / (double)games / (players - 1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games={games} a={MatchOptions.Name(match.A)} b={MatchOptions.Name(match.B)} a_durak_rate={aRate:0.0000} b_durak_rate={bRate:0.0000} a_decision_p99_ms={Percentile(0.99):0.00} violations={log.Count}"));
        // Reaching the limit already fails: 500 lost games of 1000 against a limit of 0.5 return
        // 1, even with no violation.
        if (options.MaxDurakRate is { } most && aRate >= most)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FAIL: a is the durak in {aRate:0.0000} of the games, the limit is {most}"));
            return 1;
        }

        return log.Count == 0 ? 0 : 1;
    }
}
