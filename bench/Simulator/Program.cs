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

if (options.Table)
    return options.Measure ? TableFrames.Run(options) : TableSoak.Run(options);

var setups = DeckSetups.For(options);
var log = new ViolationLog(options.ShowViolations);
var hint = string.Concat(
    options.Players is { } p ? $" --players {p}" : "",
    options.Deck is { } d ? $" --deck {DeckSetups.CardsIn(d)}" : "");
using var runner = new GameRunner(log) { ReplayHint = hint.Length > 0 ? hint.TrimStart() : null, Checked = !options.Unchecked };

var first = options.OnlyGame ?? 0;
var end = options.OnlyGame is { } only ? only + 1 : options.Games;
Console.WriteLine($"simulating {end - first} games over {setups.Count} setups, seed {options.Seed}{(options.Unchecked ? ", invariants not checked" : "")}");

using var sampler = options.AllocationProfile ? new AllocationSampler() : null;
sampler?.Start();
long deliveries = 0;
long moves = 0, illegal = 0;
double virtualMs = 0;
var games = 0;
var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
var clock = Stopwatch.StartNew();
for (var i = first; i < end; i++)
{
    var outcome = runner.Play(setups[i % setups.Count], options.Seed, i);
    deliveries += outcome.Deliveries;
    moves += outcome.Moves;
    illegal += outcome.IllegalMoves;
    virtualMs += outcome.VirtualMs;
    games++;
}

clock.Stop();
var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

sampler?.Print(25);
foreach (var detail in log.Details)
    Console.WriteLine(detail);
if (log.Count > log.Details.Count)
    Console.WriteLine($"... and {log.Count - log.Details.Count} more violations");

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"per game: {deliveries / (double)Math.Max(games, 1):0} deliveries, seat 0 tried {moves / (double)Math.Max(games, 1):0.0} moves and {illegal / (double)Math.Max(games, 1):0.0} forbidden ones, {virtualMs / Math.Max(games, 1) / 60_000:0.0} min of game time"));
foreach (var (kind, count) in log.Notes)
    Console.WriteLine($"note: {kind}: {count} times");
var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"games={games} violations={log.Count} games_per_s={games / seconds:0} events_per_s={deliveries / seconds:0} bytes_per_game={bytes / Math.Max(games, 1)}"));
return log.Count == 0 ? 0 : 1;
