using System.Text.Json.Nodes;
using Npgsql;

namespace Durak.ServerLoad.Tables;

/// <summary>
/// The players' coins and the tables' rows as the database holds them, and the books checked between a reading
/// before the games and one after. The server's word on a table is its row: who sat (the people's seats), the
/// stake each paid (<c>bet</c>, taken in the transaction that started it), its state, and for a finished game what
/// each seat was paid (<c>result</c>). So for each account: its coins after = its coins before − the stake of every
/// table it sat at that is playing or done + its payout from every done one; a void table's stake is back, once:
/// one refund too few or too many shows as that account's coins off by the stake.
/// </summary>
internal static class TableBooks
{
    public sealed record TableRow(string Id, string State, string?[] Seats, long Bet, long[]? Result);

    public sealed record Reading(Dictionary<string, long> Coins, Dictionary<string, TableRow> Tables);

    public sealed record Result
    {
        public long Before { get; init; }
        public long After { get; init; }
        public long Staked { get; init; }
        public long Kept { get; init; }
        public int AccountsOff { get; init; }
        public int PayoutsOff { get; init; }
        public int Done { get; init; }
        public int Refunded { get; init; }
        public int VoidOpen { get; init; }
        public int Playing { get; init; }
        public int Open { get; init; }
        public int Unfinished { get; init; }
        public int Missed { get; init; }
        public int Unheard { get; init; }

        public bool Conserved => Before == After + Staked + Kept && AccountsOff == 0 && PayoutsOff == 0;
    }

    /// <summary>The accounts' coins, and the tables' rows (but those of <paramref name="ignore"/>, older than the run).</summary>
    public static async Task<Reading> ReadAsync(string db, IReadOnlyList<string> uids, IReadOnlyDictionary<string, TableRow>? ignore)
    {
        await using var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        var coins = uids.ToDictionary(u => u, _ => 0L, StringComparer.Ordinal);
        await using (var read = new NpgsqlCommand("SELECT path, value FROM nodes WHERE path = ANY(@paths);", connection))
        {
            read.Parameters.AddWithValue("paths", uids.Select(u => $"users/{u}/coins").ToArray());
            await using var reader = await read.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                coins[reader.GetString(0).Split('/')[1]] = long.Parse(reader.GetString(1), System.Globalization.CultureInfo.InvariantCulture);
        }

        var tables = new Dictionary<string, TableRow>(StringComparer.Ordinal);
        await using (var read = new NpgsqlCommand("SELECT id, state, seats, bet, result FROM online_tables;", connection))
        {
            await using var reader = await read.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                var id = reader.GetString(0);
                if (ignore?.ContainsKey(id) == true)
                    continue;
                var seats = ((JsonArray)JsonNode.Parse(reader.GetString(2))!).Select(n => n?.GetValue<string>()).ToArray();
                var result = reader.IsDBNull(4) ? null : ((JsonArray)JsonNode.Parse(reader.GetString(4))!).Select(n => n!.GetValue<long>()).ToArray();
                tables[id] = new TableRow(id, reader.GetString(1), seats, reader.GetInt64(3), result);
            }
        }

        return new Reading(coins, tables);
    }

    /// <summary>Reads again until no table is in play any more (the dead instance's leases ran out) or the wait is over.</summary>
    public static async Task<Reading> SettleAsync(string db, IReadOnlyList<string> uids, IReadOnlyDictionary<string, TableRow> ignore, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var reading = await ReadAsync(db, uids, ignore);
            if (reading.Tables.Values.All(t => t.State != "playing") || DateTime.UtcNow > deadline)
                return reading;
            await Task.Delay(500);
        }
    }

    /// <summary>An account's quick-match tickets, to say where a lost one went.</summary>
    public static async Task<string> TicketsAsync(string db, string uid)
    {
        await using var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        await using var read = new NpgsqlCommand(
            "SELECT id, coalesce(outcome, 'waiting'), coalesce(table_id, '-'), created_at, seen_at FROM match_tickets WHERE uid = @uid ORDER BY id;", connection);
        read.Parameters.AddWithValue("uid", uid);
        await using var reader = await read.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
            rows.Add($"{reader.GetInt64(0)} {reader.GetString(1)} {reader.GetString(2)} made {reader.GetDateTime(3):HH:mm:ss.fff} seen {reader.GetDateTime(4):HH:mm:ss.fff}");
        return string.Join("; ", rows);
    }

    public static Result Check(Reading before, Reading after, IReadOnlyList<TablePlayer> players)
    {
        var expected = new Dictionary<string, long>(before.Coins, StringComparer.Ordinal);
        long staked = 0, kept = 0;
        foreach (var table in after.Tables.Values)
        {
            var people = table.Seats.Select((uid, seat) => (uid, seat)).Where(s => s.uid is not null).ToList();
            if (table.State is "playing" or "done")
            {
                foreach (var (uid, _) in people)
                    expected[uid!] = expected.GetValueOrDefault(uid!) - table.Bet;
            }

            if (table.State == "playing")
                staked += table.Bet * people.Count;
            if (table.State == "done" && table.Result is { } result)
            {
                long paid = 0;
                foreach (var (uid, seat) in people)
                {
                    expected[uid!] += result[seat];
                    paid += result[seat];
                }

                kept += (table.Bet * people.Count) - paid;
            }
        }

        var accountsOff = expected.Count(e => after.Coins.GetValueOrDefault(e.Key) != e.Value);
        foreach (var off in expected.Where(e => after.Coins.GetValueOrDefault(e.Key) != e.Value).Take(5))
            Console.Error.WriteLine($"account {off.Key}: {after.Coins.GetValueOrDefault(off.Key)} coins, its books say {off.Value}");

        // What each player was told against the rows.
        int payoutsOff = 0, interruptedButPlayed = 0, unheard = 0;
        var heard = new HashSet<(string, string)>();
        foreach (var player in players)
        {
            foreach (var game in player.Games.Where(g => g.Table.Length > 0))
            {
                heard.Add((game.Table, player.Uid));
                after.Tables.TryGetValue(game.Table, out var row);
                var seat = row is null ? -1 : Array.IndexOf(row.Seats, player.Uid);
                if (game.Outcome == GameOutcome.Ended && (row?.State != "done" || seat < 0 || row.Result?[seat] != game.Payout))
                    payoutsOff++;
                // A game the player could not sit at, or whose line dropped, went on without it only if its instance lived and
                // seated it: then the game was lost to the player.
                if (game.Outcome is GameOutcome.Interrupted or GameOutcome.NoTable && row?.State == "done" && seat >= 0)
                    interruptedButPlayed++;
            }
        }

        foreach (var table in after.Tables.Values.Where(t => t.State is "done" or "playing"))
        {
            foreach (var uid in table.Seats.OfType<string>())
            {
                if (!heard.Contains((table.Id, uid)))
                    unheard++;
            }
        }

        return new Result
        {
            Before = before.Coins.Values.Sum(),
            After = after.Coins.Values.Sum(),
            Staked = staked,
            Kept = kept,
            AccountsOff = accountsOff,
            PayoutsOff = payoutsOff,
            Done = after.Tables.Values.Count(t => t.State == "done"),
            Refunded = after.Tables.Values.Count(t => t.State == "void" && t.Bet > 0 && t.Seats.Any(s => s is not null)),
            VoidOpen = after.Tables.Values.Count(t => t.State == "void" && t.Bet == 0),
            Playing = after.Tables.Values.Count(t => t.State == "playing"),
            Open = after.Tables.Values.Count(t => t.State == "open"),
            Unfinished = after.Tables.Values.Count(t => t.State == "playing"),
            Missed = interruptedButPlayed,
            Unheard = unheard,
        };
    }
}
