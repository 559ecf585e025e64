/*
 * Reads the command line and runs a head-to-head, the table or, by default, a batch of games;
 * --match takes precedence over --table. The default path plays uncounted warm-up games, times the
 * batch and prints its violations, notes and summary. Unusable options return 2, and a batch
 * returns 1 if it logged violations, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using Durak.Simulator;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.USAGE);
    return 2;
}

if (options.Match is not null)
{
    // The A:B text is parsed only in ToMatch, so a value such as "strong" without a colon passes
    // Options.Parse and fails here.
    try
    {
        return MatchBatch.Run(options.ToMatch(), options);
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

if (options.Table)
    return options.Measure ? TableFrames.Run(options) : TableSoak.Run(options);

var setups = DeckSetups.For(options);
var hint = string.Concat(
    options.Players is { } p ? $" --players {p}" : "",
    options.Deck is { } d ? $" --deck {DeckSetups.CardsIn(d)}" : "");
var batch = new GameBatch(setups, options.Seed, options.ShowViolations)
{
    ReplayHint = hint.Length > 0 ? hint.TrimStart() : null,
    Checked = !options.Unchecked,
};

// The range excludes its end: --game 7 plays from 7 up to 8, one game.
var first = options.OnlyGame ?? 0;
var end = options.OnlyGame is { } only ? only + 1 : options.Games;
// A replayed game needs no warm-up; a run gets its compiled code from games past its own range.
var warmup = options.Warmup ?? (options.OnlyGame is null ? Options.DEFAULT_WARMUP : 0);
// With 1000 games and the default warm-up this plays indexes 1000 to 2999 and drops the result.
// Checked is copied so that the warm-up runs in the same mode as the batch.
new GameBatch(setups, options.Seed, 0) { Checked = batch.Checked }.Play(end, end + warmup, 1);
Console.WriteLine($"simulating {end - first} games over {setups.Count} setups on {options.Threads} thread(s), seed {options.Seed}{(options.Unchecked ? ", invariants not checked" : "")}");

// Sampler and clock start after the warm-up, which keeps its allocations and time out of the
// figures.
using var sampler = options.AllocationProfile ? new AllocationSampler() : null;
sampler?.Start();
var clock = Stopwatch.StartNew();
var (totals, log) = batch.Play(first, end, options.Threads);
clock.Stop();

sampler?.Print(25);
foreach (var detail in log.Details)
    Console.WriteLine(detail);
if (log.Count > log.Details.Count)
    Console.WriteLine($"... and {log.Count - log.Details.Count} more violations");

var games = totals.Games;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"per game: {totals.Deliveries / (double)Math.Max(games, 1):0} deliveries, seat 0 tried {totals.Moves / (double)Math.Max(games, 1):0.0} moves and {totals.IllegalMoves / (double)Math.Max(games, 1):0.0} forbidden ones, {totals.VirtualMs / Math.Max(games, 1) / 60_000:0.0} min of game time"));
foreach (var (kind, count) in log.Notes)
    Console.WriteLine($"note: {kind}: {count} times");
// The lower bound keeps the rates below from dividing by zero.
var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"games={games} violations={log.Count} games_per_s={games / seconds:0} events_per_s={totals.Deliveries / seconds:0} bytes_per_game={totals.Bytes / Math.Max(games, 1)} digest={totals.Digest:x16}"));
return log.Count == 0 ? 0 : 1;
