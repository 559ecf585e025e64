/*
 * Runs a load test of table games against live instances and turns the outcome into a report and
 * an exit code. RunAsync signs the players up, reads the account books, splits the players into
 * groups and lets the groups play side by side, while two optional background tasks coordinate the
 * killing of an instance and sample another's memory. Once play stops it ends those tasks, closes
 * the players, lets the database settle and compares the books with what the clients recorded. The
 * players share one TableStats and each keeps its own list of games, so totals are read after the
 * group tasks have been awaited. Details go to standard error and the result line to standard
 * output.
 */
using System.Diagnostics;
using System.Globalization;
using BaseDurak;
using Npgsql;

namespace Durak.ServerLoad.Tables;

/// <summary>
/// <c>--tables</c>: simulated people play whole games at tables of 2–6 on the instances, through quick match and
/// private codes, each seat played by the game's computer opponent over the table socket. Then the books: every
/// coin of the players' accounts and of the tables' rows in the database before and after, every void game's
/// stakes back exactly once, no game or request without its end, and no card of another hand in anything a client
/// received. Ends with one line:
/// <c>players=N games=G games_per_s=X move_p50_ms=A move_p99_ms=B coins_conserved=1 void_refunded=V lost=0 peeked=0</c>
/// </summary>
internal static class TablesLoad
{
    /// <summary>
    /// Upper bound on sign-ups in flight: with 1000 players, 64 are under way and the others wait
    /// on the semaphore.
    /// </summary>
    private const int SIGN_UPS_AT_ONCE = 64;

    /// <summary>
    /// Returns 2 for missing arguments, 1 for a failed sign-up or a failed check, and 0 when the
    /// checks at the end hold.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var arguments = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            // The mode switch has no value, so it must be skipped before pairing; otherwise it
            // would swallow the next option as its value.
            if (args[i] == "--tables")
                continue;
            // Options are read as key and value pairs. A repeated key keeps its last value, and a
            // final key without a value is dropped: "--players 500 --rounds" gives 500 players and
            // the default 2 rounds.
            if (i + 1 < args.Length)
                arguments[args[i]] = args[++i];
        }

        if (!arguments.TryGetValue("--servers", out var serverList) || !arguments.TryGetValue("--db", out var db))
        {
            await Console.Error.WriteLineAsync("Usage: Durak.ServerLoad --tables --servers URL[,URL] --db CONNECTION-STRING [--players N] [--rounds N] " +
                "[--clock-scale X] [--kill FILE] [--server-pid PID] [--seconds LIMIT] [--loops N]");
            return 2;
        }

        var servers = serverList.Split(',').Select(s => new Uri(s)).ToArray();
        var count = Int(arguments, "--players", 1000);
        var rounds = Int(arguments, "--rounds", 2);
        var scale = double.Parse(arguments.GetValueOrDefault("--clock-scale", "20"), CultureInfo.InvariantCulture);
        var limit = TimeSpan.FromSeconds(Int(arguments, "--seconds", 300));
        var pid = Int(arguments, "--server-pid", 0);
        // The pool normally adds threads slowly under a burst; a higher minimum keeps that delay
        // out of the measured move times.
        ThreadPool.SetMinThreads(128, 128);

        // The limit starts running here, so time spent signing up is taken from the time left to
        // play.
        using var deadline = new CancellationTokenSource(limit);
        using var loops = new ClientLoops(Int(arguments, "--loops", Math.Max(2, Environment.ProcessorCount / 2)), scale);
        var stats = new TableStats();
        // Players are dealt to the instances in turn: with two servers, player 5 goes to
        // servers[1]. The list must be built once, as the later steps all need the same player
        // objects.
        var players = Enumerable.Range(0, count).Select(i => new TablePlayer(i, servers[i % servers.Length], loops.Next(), stats, db)).ToList();

        // Every account made and granted first; the books start from there.
        using (var signUps = new SemaphoreSlim(SIGN_UPS_AT_ONCE))
        {
            var signedUp = await Task.WhenAll(players.Select(async p =>
            {
                await signUps.WaitAsync(deadline.Token);
                try
                {
                    return await p.SignUpAsync(deadline.Token);
                }
                finally
                {
                    signUps.Release();
                }
            }));
            // One failed sign-up stops the run, because the groups below are built from player
            // indexes and count on each of them being able to play.
            if (signedUp.Any(ok => !ok))
            {
                await Console.Error.WriteLineAsync($"{signedUp.Count(ok => !ok)} players could not sign up");
                return 1;
            }
        }

        var before = await TableBooks.ReadAsync(db, players.Select(p => p.Uid).ToList(), null);
        var baseRss = Rss(pid);
        await Console.Error.WriteLineAsync($"{count} players signed up on {servers.Length} instances; {before.Coins.Values.Sum()} coins in their accounts");

        var groups = Groups(count);
        // Used for the kill threshold alone: 1000 players make 250 groups, two rounds make 500
        // expected tables, and the kill is due at a count of 125.
        var expectedTables = groups.Count * rounds;
        var clock = Stopwatch.StartNew();
        // Kept apart from the deadline so that the watchers also stop when play ends early. It has
        // to be cancelled before they are awaited, or a watcher still polling would hold up the
        // report.
        using var finished = new CancellationTokenSource();
        var killWatch = arguments.TryGetValue("--kill", out var killFile) ? Task.Run(() => WatchKill(killFile, Math.Max(1, expectedTables / 4), stats, finished.Token)) : Task.CompletedTask;
        var memory = new MemorySample();
        // The sample pairs the process id with the last server's address, so --server-pid must
        // name the process of the last URL in --servers.
        var sampling = pid > 0 ? Task.Run(() => SampleMemory(db, servers[^1], pid, baseRss, memory, finished.Token)) : Task.CompletedTask;
        try
        {
            await Task.WhenAll(groups.Select(g => Task.Run(() => PlayGroup(g, players, rounds, deadline.Token))));
        }
        catch (OperationCanceledException)
        {
            // Running out of time does not end the run: the books are still settled, checked and
            // reported for what was played.
            await Console.Error.WriteLineAsync($"The load did not finish within {limit.TotalSeconds} s");
        }

        // Taken before closing and settling, so the wait of up to a minute for the books does not
        // lower the rates.
        var elapsed = clock.Elapsed;
        await finished.CancelAsync();
        await killWatch;
        await sampling;
        foreach (var player in players)
            await player.CloseAsync();

        // The dead instance's games are voided once their leases run out, by whichever instance looks first.
        var after = await TableBooks.SettleAsync(db, players.Select(p => p.Uid).ToList(), before.Tables, TimeSpan.FromSeconds(60));
        var books = TableBooks.Check(before, after, players);

        var games = players.SelectMany(p => p.Games).ToList();
        var peeked = games.Sum(g => g.Peeked) + stats.LobbyPeeked + SharedCards(games);
        var inconsistent = games.Sum(g => g.Inconsistent);
        foreach (var peek in games.Where(g => g.FirstPeek is not null).Take(5))
            await Console.Error.WriteLineAsync($"peeked at table {peek.Table}: {peek.FirstPeek}");
        var clientLost = games.Count(g => g.Outcome == GameOutcome.Lost);
        // A lost game may also be counted as a lost request, so only the excess of requests is
        // added: 3 lost games and 5 lost requests contribute 5, while 3 and 2 contribute 3.
        var lost = clientLost + stats.MovesUnanswered + books.Unfinished + books.Missed + (stats.RequestsLost - clientLost > 0 ? stats.RequestsLost - clientLost : 0);
        foreach (var kind in games.Where(g => g.Outcome != GameOutcome.Ended).GroupBy(g => (g.Outcome, g.Stage)).OrderByDescending(k => k.Count()))
            await Console.Error.WriteLineAsync($"  {kind.Count()} games {kind.Key.Outcome} at \"{kind.Key.Stage}\"");
        await Console.Error.WriteLineAsync($"seats dealt before they sat down, left to the stand-in: {stats.Late}; table messages after the player left its table: {stats.Stray}; lobby texts naming a card {stats.LobbyPeeked}; cards two people at one table both held at the end {SharedCards(games)}");
        foreach (var player in players.Where(p => p.Games.Any(g => g.Outcome == GameOutcome.Lost)).Take(5))
            await Console.Error.WriteLineAsync($"lost by {player.Uid}: tickets {await TableBooks.TicketsAsync(db, player.Uid)}");
        var moves = stats.MoveMs.ToArray();
        Array.Sort(moves);
        // Needs the sorted array. For 200 moves, 0.5 picks index 100 and 0.99 picks index 198; the
        // Min keeps an argument of 1 inside the array, and no moves gives 0.
        double Percentile(double p) => moves.Length == 0 ? 0 : moves[Math.Min(moves.Length - 1, (int)(p * moves.Length))];

        await Console.Error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"elapsed {elapsed.TotalSeconds:F1} s; tables {books.Done} done, {books.Refunded} void with stakes, {books.VoidOpen} void before their start, {books.Playing} still playing, {books.Open} open; " +
            $"client games: {games.Count(g => g.Outcome == GameOutcome.Ended)} ended, {games.Count(g => g.Outcome == GameOutcome.StoodIn)} played by the stand-in, {games.Count(g => g.Outcome == GameOutcome.Void)} told void, " +
            $"{games.Count(g => g.Outcome == GameOutcome.Interrupted)} interrupted, {games.Count(g => g.Outcome == GameOutcome.NoTable)} without a table, {clientLost} lost; " +
            $"quick-match tickets asked again after a drop {stats.Requeued}; seated in the database but never heard of by the player {books.Unheard}, played on without the player {books.Missed}"));
        await Console.Error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"moves sent {stats.MovesSent}, answered {moves.Length} ({moves.Length / elapsed.TotalSeconds:F0}/s), unanswered on a live line {stats.MovesUnanswered}, refused by the room {stats.MovesRefused}, " +
            $"inconsistent own moves {inconsistent}; accounts off their books {books.AccountsOff}, payouts told unlike the database {books.PayoutsOff}, " +
            $"coins before {books.Before} after {books.After} + staked {books.Staked} + kept by the bank {books.Kept}"));
        if (memory.Tables > 0)
        {
            // The growth is divided by the tables hosted at that moment: 300 MiB against 200 MiB
            // with 40 tables is 2560 KiB per table.
            await Console.Error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"memory of the instance at {servers[^1]}: {memory.Tables} tables hosted at once, RSS {memory.Rss / 1024 / 1024} MiB against {baseRss / 1024 / 1024} MiB before: {(memory.Rss - baseRss) / 1024.0 / memory.Tables:F0} KiB per table"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"players={count} games={books.Done} games_per_s={books.Done / elapsed.TotalSeconds:F1} move_p50_ms={Percentile(0.5):F1} move_p99_ms={Percentile(0.99):F1} " +
            $"coins_conserved={(books.Conserved ? 1 : 0)} void_refunded={books.Refunded} lost={lost} peeked={peeked}"));
        // At least one finished table is required, so a run in which nothing was played cannot
        // pass. Inconsistent own moves fail the run too, though the result line does not show
        // them.
        return books.Conserved && lost == 0 && peeked == 0 && inconsistent == 0 && books.Done > 0 ? 0 : 1;
    }

    /// <summary>A group plays its rounds together: people waiting for the same quick match, or one host and the friends it gave its code.</summary>
    private sealed record Group(int[] Members, bool Private, int Players);

    // Sizes 2 to 6 in turn; every third group plays a private table; one quick-match group in four asks for one seat
    // more than it has, so a computer opponent fills it after the match wait (or a stranger of another group does).
    private static List<Group> Groups(int count)
    {
        var order = Enumerable.Range(0, count).ToArray();
        // The fixed seed gives the same groups for the same player count, which keeps runs
        // comparable.
        new Random(2027).Shuffle(order);
        var groups = new List<Group>();
        var at = 0;
        for (var g = 0; at < count; g++)
        {
            var size = Math.Min(2 + (g % 5), count - at);
            // One person left over cannot make a table, so they join the previous group: three
            // players become one group of three, not a pair and a single.
            if (size < 2 && groups.Count > 0)
            {
                var last = groups[^1];
                groups[^1] = last with { Members = [.. last.Members, order[at]], Players = Math.Max(last.Players, last.Members.Length + 1) };
                break;
            }

            var isPrivate = g % 3 == 2;
            // Group 1 has three people and asks for four seats. Group 5 also matches g % 4 == 1
            // but is private, and group 9 already has six people, so both keep their size.
            var players = !isPrivate && g % 4 == 1 && size < 6 ? size + 1 : size;
            groups.Add(new Group(order[at..(at + size)], isPrivate, Math.Min(players, 6)));
            at += size;
        }

        return groups;
    }

    /// <summary>
    /// Rounds run one after another: the next starts when each member's play in this one has
    /// returned.
    /// </summary>
    private static async Task PlayGroup(Group group, List<TablePlayer> players, int rounds, CancellationToken stop)
    {
        // Seeded by the first member's index, so groups pause differently from each other but
        // alike from run to run.
        var random = new Random(group.Members[0]);
        for (var round = 0; round < rounds; round++)
        {
            await Task.Delay(random.Next(0, 500), stop);
            if (group.Private)
            {
                // A new source each round, since each private table has its own code. Asynchronous
                // continuations keep the waiting friends from running inside the host's call that
                // sets it.
                var code = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
                var host = players[group.Members[0]];
                // Host and friends start together; the friends are handed the task of the code,
                // which HostAsync has to complete.
                await Task.WhenAll(group.Members.Select((m, i) => Guarded(players[m], i == 0
                    ? () => host.HostAsync(group.Players, code, stop)
                    : () => players[m].JoinAsync(code.Task, stop))));
            }
            else
            {
                await Task.WhenAll(group.Members.Select(m => Guarded(players[m], () => players[m].QuickMatchAsync(group.Players, stop))));
            }
        }
    }

    // A player that fails on its own side (not the server's) counts as a lost game, and the others play on.
    private static async Task Guarded(TablePlayer player, Func<Task> play)
    {
        try
        {
            // Cancellation passes through the filter below, so the deadline ends the whole group
            // instead of being booked as lost games.
            await play();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            await Console.Error.WriteLineAsync($"player {player.Index} failed: {e.GetType().Name}: {e.Message}");
            // The empty table name keeps this entry out of SharedCards, while the Lost outcome
            // makes the run fail.
            player.Games.Add(new PlayedGame("", GameOutcome.Lost, null, [], 0, 0, null) { Stage = "the bench's own failure" });
        }
    }

    /// <summary>Cards two people at one table both ended the game holding: one of them was told another's card.</summary>
    private static int SharedCards(List<PlayedGame> games)
    {
        var shared = 0;
        foreach (var table in games.Where(g => g.Table.Length > 0 && g.Outcome == GameOutcome.Ended).GroupBy(g => g.Table))
        {
            var seen = new HashSet<Card>();
            foreach (var game in table)
            {
                foreach (var card in game.FinalHand)
                {
                    // Each holder after the first counts once: a card in three final hands at one
                    // table adds 2.
                    if (!seen.Add(card))
                        shared++;
                }
            }
        }

        return shared;
    }

    // FILE.ready appears once a quarter of the tables have ended; the caller kills the first instance and creates FILE.
    private static async Task WatchKill(string file, int after, TableStats stats, CancellationToken finished)
    {
        try
        {
            // Other threads raise the counter, hence the volatile read. If play ends first, the
            // cancelled delay leaves the method quietly and no ready file is written.
            while (Volatile.Read(ref stats.GamesEnded) < after)
                await Task.Delay(20, finished);
            await File.WriteAllTextAsync(file + ".ready", "", finished);
            while (!File.Exists(file))
                await Task.Delay(5, finished);
            await Console.Error.WriteLineAsync($"SIGKILL landed with {Volatile.Read(ref stats.GamesEnded)} games ended by the players and {Volatile.Read(ref stats.MovesSent)} moves sent");
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Filled by the sampling task and read after that task has been awaited, so the fields need no
    /// lock.
    /// </summary>
    private sealed class MemorySample
    {
        public int Tables;
        public long Rss;
    }

    // The instance that is not killed: its RSS at the moment it hosts the most tables at once.
    private static async Task SampleMemory(string db, Uri server, int pid, long baseRss, MemorySample sample, CancellationToken finished)
    {
        // Must match the address column character for character, or the count stays 0 and no
        // memory line is printed.
        var address = new UriBuilder(server) { Scheme = "ws", Path = Durak.Online.TableLobby.PATH }.Uri.ToString();
        try
        {
            await using var connection = new NpgsqlConnection(db);
            await connection.OpenAsync(finished);
            while (!finished.IsCancellationRequested)
            {
                await using (var read = new NpgsqlCommand("SELECT count(*) FROM online_tables WHERE state = 'playing' AND address = @address;", connection))
                {
                    read.Parameters.AddWithValue("address", address);
                    // PostgreSQL's count(*) is a bigint and arrives as a boxed long, which must be
                    // unboxed as long before it is narrowed to int.
                    var tables = (int)(long)(await read.ExecuteScalarAsync(finished))!;
                    var rss = Rss(pid);
                    // Keeps the first reading at each new peak of tables. Readings not above the
                    // baseline are passed over, including the 0 that Rss gives for a process that
                    // is gone.
                    if (tables > sample.Tables && rss > baseRss)
                        (sample.Tables, sample.Rss) = (tables, rss);
                }

                await Task.Delay(500, finished);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or NpgsqlException)
        {
        }
    }

    /// <summary>
    /// Resident memory in bytes, or 0 when no process id was given or its status cannot be read.
    /// </summary>
    private static long Rss(int pid)
    {
        if (pid <= 0)
            return 0;
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            // The kernel reports this value in kB: 204800 becomes 209715200 bytes.
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The fallback covers a missing key only; text that is not a whole number throws.
    /// </summary>
    private static int Int(Dictionary<string, string> arguments, string key, int fallback) =>
        arguments.TryGetValue(key, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
