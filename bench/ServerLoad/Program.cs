using System.Diagnostics;
using System.Globalization;
using Durak.ServerLoad;

// Simulated players against server instances on one database, then the books checked in the database itself.
// Usage: Durak.ServerLoad --servers URL[,URL...] --db CONNECTION-STRING [--clients N] [--rounds N] [--seconds LIMIT]
//        [--hostile N] [--flood SOCKETS]
//        or --tables --players N [--rounds N] [--clock-scale X] [--kill FILE] [--server-pid PID]: whole games at tables (TablesLoad)
//        or --saturate REQUESTS [--clients N] [--warmup REQUESTS]: the request mix with no think time, its rate
//        from the first answer to the last; --idle SOCKETS --server-pid PID: signed-in idle sockets and the instance's
//        memory for them; --capture UID-FILE: one client's cycle between markers in the database's log
// --tables: people at the tables on the instances, by its own arguments (see TablesLoad).
if (args.Contains("--tables"))
    return await Durak.ServerLoad.Tables.TablesLoad.RunAsync(args);
var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 0; i + 1 < args.Length; i += 2)
    arguments[args[i]] = args[i + 1];
if (!arguments.TryGetValue("--servers", out var serverList) || !arguments.TryGetValue("--db", out var db))
{
    await Console.Error.WriteLineAsync("Usage: Durak.ServerLoad --servers URL[,URL...] --db CONNECTION-STRING [--clients N] [--rounds N] [--seconds LIMIT]");
    return 2;
}

var servers = serverList.Split(',').Select(s => new Uri(s)).ToArray();
ThreadPool.SetMinThreads(64, 64);
// Saturation: the request mix back to back until a fixed number is answered (see Saturation).
if (arguments.TryGetValue("--capture", out var uidFile))
    return await Saturation.CaptureAsync(servers[0], db, uidFile);
if (arguments.TryGetValue("--idle", out var idle))
    return await Idle.RunAsync(servers[0], int.Parse(idle, CultureInfo.InvariantCulture), int.Parse(arguments["--server-pid"], CultureInfo.InvariantCulture));
if (arguments.TryGetValue("--saturate", out var saturate))
{
    return await Saturation.RunAsync(servers, int.Parse(arguments.GetValueOrDefault("--clients", "256"), CultureInfo.InvariantCulture),
        int.Parse(saturate, CultureInfo.InvariantCulture), int.Parse(arguments.GetValueOrDefault("--warmup", "5000"), CultureInfo.InvariantCulture));
}

var clients = int.Parse(arguments.GetValueOrDefault("--clients", "1000"), CultureInfo.InvariantCulture);
var rounds = int.Parse(arguments.GetValueOrDefault("--rounds", "6"), CultureInfo.InvariantCulture);
var limit = TimeSpan.FromSeconds(int.Parse(arguments.GetValueOrDefault("--seconds", "180"), CultureInfo.InvariantCulture));
var hostileCount = int.Parse(arguments.GetValueOrDefault("--hostile", "50"), CultureInfo.InvariantCulture);
var floodSockets = int.Parse(arguments.GetValueOrDefault("--flood", "3000"), CultureInfo.InvariantCulture);

var stats = new Stats { InFlight = new int[servers.Length] };
using var deadline = new CancellationTokenSource(limit);
var players = Enumerable.Range(0, clients).Select(i => new Player(i, servers[i % servers.Length], i % servers.Length, stats)).ToList();
var clock = Stopwatch.StartNew();
var runs = players.Select(p => Task.Run(() => p.RunAsync(rounds, deadline.Token))).ToList();
// Beside the players: clients that try every cheat, and a flood of idle sockets from one address.
var hostiles = Enumerable.Range(0, hostileCount).Select(i => new Hostile(i, servers[i % servers.Length], servers[(i + 1) % servers.Length])).ToList();
var attacks = hostiles.Select(h => Task.Run(() => h.RunAsync(deadline.Token))).ToList();
await using var flood = new Flood();
// With --kill FILE: FILE.ready appears once a third of the requests are answered; the caller then creates FILE
// at the moment it kills the first instance, and the requests then in flight to it are counted.
using var finished = new CancellationTokenSource();
var killWatch = arguments.TryGetValue("--kill", out var killFile) ? Task.Run(() => WatchKill(killFile, clients * (rounds + 6) / 3)) : Task.CompletedTask;
var flooding = Task.Run(() => flood.RunAsync(servers[^1], floodSockets));
try
{
    await Task.WhenAll(runs);
    await Task.WhenAll(attacks);
    await flooding;
}
catch (OperationCanceledException)
{
    await Console.Error.WriteLineAsync($"The load did not finish within {limit.TotalSeconds} s");
}

var elapsed = clock.Elapsed;
await finished.CancelAsync();
await killWatch;
await flood.DisposeAsync();
var cheatsTried = hostiles.Sum(h => h.Tried);
var cheatsPaid = hostiles.Sum(h => h.Paid);
foreach (var cheat in hostiles.SelectMany(h => h.PaidCheats))
    Console.Error.WriteLine("cheat paid: " + cheat);
Console.Error.WriteLine($"flood of {floodSockets} idle sockets from 127.0.0.2: kept {flood.Kept}, refused {flood.Refused} (\"{flood.Reason}\"), failed {flood.Failed}");

// Every account again, on another instance, with its kept token: the same account.
var relaunched = 0;
await Task.WhenAll(players.Where(p => p.Token is not null).Select(async p =>
{
    if (await p.RelaunchAsync(servers[(p.Index + 1) % servers.Length]))
        Interlocked.Increment(ref relaunched);
}));

var books = await Books.CheckAsync(db, players);
var latencies = stats.Latencies.ToArray();
Array.Sort(latencies);
double Percentile(double p) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))];
// Where the tail lies: the players' start (startBalances and the store credits, back to back) apart from the
// rounds with think time, and the run by the second the requests were sent in.
var timeline = stats.Timeline.ToArray();
static string Tail(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
        $"n={sorted.Length} p50={sorted[sorted.Length / 2]:F1} p99={sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))]:F1} max={sorted[^1]:F1}");
}

Console.Error.WriteLine($"latency of the start: {Tail(timeline.Where(t => t.Start).Select(t => t.Ms))}; of the rounds: {Tail(timeline.Where(t => !t.Start).Select(t => t.Ms))}");
foreach (var second in timeline.GroupBy(t => (int)(t.At / 1000)).OrderBy(g => g.Key))
    Console.Error.WriteLine($"  second {second.Key}: {Tail(second.Select(t => t.Ms))}, of the start {second.Count(t => t.Start)}");
var signedIn = players.Count(p => p.Token is not null);
var lost = books.Lost + (signedIn - relaunched) + players.Count(p => !p.Finished);
Console.Error.WriteLine($"signed in {signedIn}, relaunched {relaunched}, starting balances unknown (answer lost) {players.Count(p => p.StartGranted is null)}, unfinished or listener behind {players.Count(p => !p.Finished)}, unavailable answers {stats.Unavailable}, reconnects waited {stats.Waits}, elapsed {elapsed.TotalSeconds:F1} s");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"clients={clients} requests={latencies.Length} rps={latencies.Length / elapsed.TotalSeconds:F0} p50_ms={Percentile(0.5):F1} p99_ms={Percentile(0.99):F1} negative={books.Negative} double_paid={books.DoublePaid} coins_mismatch={books.CoinsMismatch} lost={lost} cheats_tried={cheatsTried} cheats_paid={cheatsPaid}"));
var floodHeld = floodSockets == 0 || flood.Refused > 0;
async Task WatchKill(string file, int after)
{
    while (Volatile.Read(ref stats.Answered) < after && !finished.IsCancellationRequested)
        await Task.Delay(5);
    await File.WriteAllTextAsync(file + ".ready", "");
    while (!File.Exists(file) && !finished.IsCancellationRequested)
        await Task.Delay(1);
    if (finished.IsCancellationRequested)
        return;
    var inFlight = Volatile.Read(ref stats.InFlight[0]);
    var all = stats.InFlight.Sum();
    await Console.Error.WriteLineAsync($"SIGKILL landed with {inFlight} requests in flight on that instance ({all} in all), {Volatile.Read(ref stats.Answered)} answered before it");
}

return books.Negative + books.DoublePaid + books.CoinsMismatch + lost + cheatsPaid == 0 && floodHeld && (hostileCount == 0 || cheatsTried > 0) ? 0 : 1;
