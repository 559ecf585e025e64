using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Durak.Backend.Functions;
using Durak.Backend.Store;
using Durak.Online;
using Durak.Server.Store;
using Npgsql;

namespace Durak.Server.Tables;

/// <summary>A table as the database holds it: who sits where (null for a computer seat), what each person paid.</summary>
internal sealed record TableRow(string Id, MatchChoice Choice, string?[] Seats, long Bet, string? Code, string? HostUid);

/// <summary>
/// The tables' rows in PostgreSQL: the quick-match queue, the tables and their leases, and every coin a table
/// moves, each step one transaction that also moves the table's state, so a stake is taken, returned or paid out
/// exactly once whichever instance does it.
/// </summary>
internal sealed class TableStore : IAsyncDisposable
{
    public const string OPEN = "open";
    public const string PLAYING = "playing";
    public const string DONE = "done";
    public const string VOID = "void";

    public const string SEATED = "seated";
    public const string POOR = "poor";
    public const string CANCELLED = "cancelled";

    // The socket's instance touches its waiting tickets every pump; this long without is a dead instance's.
    private const double STALE_TICKET_SECONDS = 10;

    private readonly NpgsqlDataSource _source;

    // The leases' own connections: a crowd of requests waiting for the shared pool must not hold a renewal back.
    private readonly NpgsqlDataSource _leases;
    private readonly ILogger _logger;

    public TableStore(string connectionString, string instance, string address, TableServerOptions options, ILogger logger)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        _leases = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = 2, MinPoolSize = 0 }.ConnectionString);
        Instance = instance;
        Address = address;
        Options = options;
        _logger = logger;
    }

    public string Instance { get; }

    /// <summary>This instance's table socket, as clients are told it.</summary>
    public string Address { get; }

    public TableServerOptions Options { get; }

    private double LeaseSeconds => Options.Lease.TotalSeconds;

    public string? UidOfToken(string token)
    {
        using var connection = _source.OpenConnection();
        using var find = new NpgsqlCommand("SELECT uid FROM accounts WHERE token_hash = @hash;", connection);
        find.Parameters.AddWithValue("hash", SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        return find.ExecuteScalar() as string;
    }

    /// <summary>
    /// The people's seats as their profiles dress them: the name and portrait the profile screen stores, per seat
    /// (null for a computer seat); a name is cut as the profile cuts it, a portrait that is no avatar key is left out.
    /// With them, per seat, the phrases and emotions the person may use, as the phrase popup offers them: the shop's
    /// free ones and the person's own purchases.
    /// </summary>
    public (SeatDress?[] Dress, IReadOnlySet<string>?[] Sayable) PeopleOf(IReadOnlyList<string?> seats)
    {
        var dress = new SeatDress?[seats.Count];
        var sayable = new IReadOnlySet<string>?[seats.Count];
        var uids = seats.OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
        if (uids.Length == 0)
            return (dress, sayable);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var free = new HashSet<string>(StringComparer.Ordinal);
        var owned = uids.ToDictionary(uid => uid, _ => new HashSet<string>(StringComparer.Ordinal), StringComparer.Ordinal);
        using (var connection = _source.OpenConnection())
        {
            var purchased = string.Join(" OR ", uids.Select((_, i) => $"(path >= @u{i} AND path < @v{i})"));
            using var read = new NpgsqlCommand(
                $"SELECT path, value FROM nodes WHERE path = ANY(@paths) OR (path >= 'shop_data/free/' AND path < 'shop_data/free0' AND path LIKE '%/Id') OR {purchased};",
                connection);
            read.Parameters.AddWithValue("paths", uids.SelectMany(uid => new[] { ProfilePath(uid, NAME), ProfilePath(uid, AVATAR) }).ToArray());
            for (var i = 0; i < uids.Length; i++)
            {
                read.Parameters.AddWithValue("u" + i, ProfilePath(uids[i], PURCHASED) + "/");
                read.Parameters.AddWithValue("v" + i, ProfilePath(uids[i], PURCHASED) + "0");
            }

            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                var path = reader.GetString(0);
                var parts = path.Split('/');
                // shop_data/free/<id>/Id, users/<uid>/purchased/<kind>/<id>, users/<uid>/name|avatar
                if (parts is ["shop_data", "free", var id, "Id"])
                    free.Add(id);
                else if (parts is ["users", var uid, PURCHASED, _, var bought] && owned.TryGetValue(uid, out var own))
                    own.Add(bought);
                else
                    values[path] = reader.GetString(1);
            }
        }

        string Text(string uid, string leaf)
        {
            try
            {
                return values.TryGetValue(ProfilePath(uid, leaf), out var json) && JsonNode.Parse(json) is JsonValue value
                    && value.TryGetValue<string>(out var text) ? text : "";
            }
            catch (System.Text.Json.JsonException)
            {
                return "";
            }
        }

        for (var seat = 0; seat < seats.Count; seat++)
        {
            if (seats[seat] is not { } uid)
                continue;
            var portrait = Text(uid, AVATAR);
            dress[seat] = new SeatDress(CleanName(Text(uid, NAME)), IsPortraitKey(portrait) ? portrait : "");
            sayable[seat] = free.Concat(owned[uid]).Where(Reactions.IsKnown).ToHashSet(StringComparer.Ordinal);
        }

        return (dress, sayable);
    }

    private const string NAME = "name";
    private const string AVATAR = "avatar";
    private const string PURCHASED = "purchased";
    private const int MAX_NAME_LENGTH = 64;

    private static string ProfilePath(string uid, string leaf) => $"users/{uid}/{leaf}";

    // The profile screen keeps names this short and without control or direction characters; a stored one is read the same way.
    internal static string CleanName(string name)
    {
        var kept = new StringBuilder();
        var count = 0;
        foreach (var rune in name.Trim().EnumerateRunes())
        {
            if (count == MAX_NAME_LENGTH)
                break;
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
                continue;
            kept.Append(rune.ToString());
            count++;
        }

        return kept.ToString().Trim();
    }

    internal static bool IsPortraitKey(string key) =>
        key.StartsWith("avatar_", StringComparison.Ordinal) && key.Length is > 7 and <= 12 && key.AsSpan(7).ContainsAnyExcept("0123456789") is false;

    /// <summary>A ticket in the queue of <paramref name="choice"/>; an account's older waiting ticket is cancelled.</summary>
    public long Enqueue(string uid, MatchChoice choice)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        using (var cancel = new NpgsqlCommand("UPDATE match_tickets SET outcome = @cancelled WHERE uid = @uid AND outcome IS NULL;", connection, transaction))
        {
            cancel.Parameters.AddWithValue("cancelled", CANCELLED);
            cancel.Parameters.AddWithValue("uid", uid);
            cancel.ExecuteNonQuery();
        }

        using var insert = new NpgsqlCommand("INSERT INTO match_tickets (uid, queue) VALUES (@uid, @queue) RETURNING id;", connection, transaction);
        insert.Parameters.AddWithValue("uid", uid);
        insert.Parameters.AddWithValue("queue", choice.Queue);
        var id = (long)insert.ExecuteScalar()!;
        transaction.Commit();
        return id;
    }

    /// <summary>Cancels a ticket still waiting; false when it was seated (or refused) first.</summary>
    public bool Cancel(long ticket)
    {
        using var connection = _source.OpenConnection();
        using var cancel = new NpgsqlCommand("UPDATE match_tickets SET outcome = @cancelled WHERE id = @id AND outcome IS NULL;", connection);
        cancel.Parameters.AddWithValue("cancelled", CANCELLED);
        cancel.Parameters.AddWithValue("id", ticket);
        return cancel.ExecuteNonQuery() == 1;
    }

    /// <summary>What became of the tickets that are no longer waiting: the outcome, and the table and its address when seated.</summary>
    public List<(long Ticket, string Outcome, string? Table, string? Address)> Outcomes(IReadOnlyCollection<long> tickets)
    {
        var result = new List<(long, string, string?, string?)>();
        if (tickets.Count == 0)
            return result;
        using var connection = _source.OpenConnection();
        using (var touch = new NpgsqlCommand("UPDATE match_tickets SET seen_at = now() WHERE id = ANY(@ids) AND outcome IS NULL;", connection))
        {
            touch.Parameters.AddWithValue("ids", tickets.ToArray());
            touch.ExecuteNonQuery();
        }

        using var read = new NpgsqlCommand(
            "SELECT t.id, t.outcome, t.table_id, o.address FROM match_tickets t LEFT JOIN online_tables o ON o.id = t.table_id WHERE t.id = ANY(@ids) AND t.outcome IS NOT NULL;",
            connection);
        read.Parameters.AddWithValue("ids", tickets.ToArray());
        using var reader = read.ExecuteReader();
        while (reader.Read())
            result.Add((reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3)));
        return result;
    }

    /// <summary>
    /// Seats the waiting tickets of every queue whose table is full, or whose first ticket has waited long enough,
    /// at tables this instance hosts; the stakes are taken in the same transaction. One instance at a time forms a
    /// queue's tables, so people waiting on different instances sit together.
    /// </summary>
    /// <param name="forming">Called with each table just before its transaction commits, so that its host knows it
    /// before any instance can tell a ticket's socket where it sits; <paramref name="unformed"/> if the commit failed.</param>
    public List<TableRow> FormTables(List<DbPath> changed, Action<TableRow> forming, Action<TableRow> unformed)
    {
        var formed = new List<TableRow>();
        List<string> queues = [];
        using (var connection = _source.OpenConnection())
        using (var read = new NpgsqlCommand("SELECT DISTINCT queue FROM match_tickets WHERE outcome IS NULL;", connection))
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
                queues.Add(reader.GetString(0));
        }

        foreach (var queue in queues)
        {
            var choice = MatchChoice.Parse(QueueJson(queue));
            while (FormOne(queue, choice, changed, forming, unformed) is { } table)
                formed.Add(table);
        }

        return formed;
    }

    private TableRow? FormOne(string queue, MatchChoice choice, List<DbPath> changed, Action<TableRow> forming, Action<TableRow> unformed)
    {
        using var t = Begin();
        using (var lockQueue = t.Command("SELECT pg_try_advisory_xact_lock(hashtext(@queue));"))
        {
            lockQueue.Parameters.AddWithValue("queue", queue);
            if (lockQueue.ExecuteScalar() is not true)
                return null;
        }

        // A ticket whose socket's instance stopped keeping it is nobody's to seat: its stake would be taken for no one.
        using (var stale = t.Command("UPDATE match_tickets SET outcome = @cancelled WHERE queue = @queue AND outcome IS NULL AND seen_at < now() - make_interval(secs => @stale);"))
        {
            stale.Parameters.AddWithValue("cancelled", CANCELLED);
            stale.Parameters.AddWithValue("queue", queue);
            stale.Parameters.AddWithValue("stale", STALE_TICKET_SECONDS);
            stale.ExecuteNonQuery();
        }

        var tickets = new List<(long Id, string Uid, bool Waited)>();
        using (var read = t.Command(
            "SELECT id, uid, created_at <= now() - make_interval(secs => @wait) FROM match_tickets WHERE queue = @queue AND outcome IS NULL ORDER BY id LIMIT @players FOR UPDATE SKIP LOCKED;"))
        {
            read.Parameters.AddWithValue("wait", Options.MatchWait.TotalSeconds);
            read.Parameters.AddWithValue("queue", queue);
            read.Parameters.AddWithValue("players", choice.Players);
            using var reader = read.ExecuteReader();
            while (reader.Read())
                tickets.Add((reader.GetInt64(0), reader.GetString(1), reader.GetBoolean(2)));
        }

        if (tickets.Count == 0 || (tickets.Count < choice.Players && !tickets[0].Waited))
            return null;
        var uids = tickets.Select(x => x.Uid).ToList();
        LockAccounts(t, uids);
        var bet = GameFunctions.LeagueBet(t, choice.League) ?? 0;
        var paid = GameFunctions.TakeStakes(t, changed, uids, bet);
        var id = NewId();
        var seated = uids.Where((_, i) => paid[i]).ToList();
        for (var i = 0; i < tickets.Count; i++)
            SetOutcome(t, tickets[i].Id, paid[i] ? SEATED : POOR, paid[i] ? id : null);
        TableRow? table = null;
        if (seated.Count > 0)
        {
            // People and computer opponents in an order of play no one chose.
            var seats = new string?[choice.Players];
            for (var i = 0; i < seated.Count; i++)
                seats[i] = seated[i];
            Random.Shared.Shuffle(seats);
            table = new TableRow(id, choice, seats, bet, null, null);
            Insert(t, table, PLAYING);
            forming(table);
        }

        try
        {
            t.Commit();
        }
        catch
        {
            if (table is not null)
                unformed(table);
            throw;
        }

        return table ?? FormOne(queue, choice, changed, forming, unformed);
    }

    /// <summary>A private table hosted here, its host seated; null when no free code was found.</summary>
    public TableRow CreatePrivate(string host, MatchChoice choice)
    {
        for (var attempt = 0; ; attempt++)
        {
            var code = RandomNumberGenerator.GetString(TableLobby.CODE_ALPHABET, TableLobby.CODE_LENGTH);
            var table = new TableRow(NewId(), choice, [host], 0, code, host);
            try
            {
                using var t = Begin();
                Insert(t, table, OPEN);
                t.Commit();
                return table;
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < 5)
            {
            }
        }
    }

    /// <summary>Seats the account at the open private table of <paramref name="code"/>: the table's id and address, or the refusal.</summary>
    public (string? Table, string? Address, string? Refusal) Join(string uid, string code)
    {
        using var t = Begin();
        using var read = t.Command($"SELECT id, options, seats, address FROM online_tables WHERE code = @code AND state = '{OPEN}' FOR UPDATE;");
        read.Parameters.AddWithValue("code", code.Trim().ToUpperInvariant());
        string id, address;
        MatchChoice choice;
        List<string?> seats;
        using (var reader = read.ExecuteReader())
        {
            if (!reader.Read())
                return (null, null, TableLobby.NO_SUCH_TABLE);
            id = reader.GetString(0);
            choice = MatchChoice.Parse(reader.GetString(1));
            seats = ReadSeats(reader.GetString(2)).ToList();
            address = reader.GetString(3);
        }

        if (!seats.Contains(uid))
        {
            if (seats.Count >= choice.Players)
                return (null, null, TableLobby.TABLE_FULL);
            seats.Add(uid);
            WriteSeats(t, id, seats);
        }

        t.Commit();
        return (id, address, null);
    }

    /// <summary>The people seated at an open table now.</summary>
    public string?[]? SeatsOf(string table)
    {
        using var connection = _source.OpenConnection();
        using var read = new NpgsqlCommand($"SELECT seats FROM online_tables WHERE id = @id AND state = '{OPEN}';", connection);
        read.Parameters.AddWithValue("id", table);
        return read.ExecuteScalar() is string json ? ReadSeats(json) : null;
    }

    /// <summary>
    /// Starts an open private table of this instance: those of its people who can pay are seated and pay, in one
    /// transaction, when at least two can; the others are let go. The started table, or the refusal.
    /// </summary>
    public (TableRow? Table, string? Refusal) StartPrivate(string table, string host, List<DbPath> changed)
    {
        using var t = Begin();
        using var read = t.Command($"SELECT options, seats, code FROM online_tables WHERE id = @id AND state = '{OPEN}' AND host_uid = @host AND instance = @instance FOR UPDATE;");
        read.Parameters.AddWithValue("id", table);
        read.Parameters.AddWithValue("host", host);
        read.Parameters.AddWithValue("instance", Instance);
        MatchChoice choice;
        string?[] people;
        string code;
        using (var reader = read.ExecuteReader())
        {
            if (!reader.Read())
                return (null, TableLobby.NO_SUCH_TABLE);
            choice = MatchChoice.Parse(reader.GetString(0));
            people = ReadSeats(reader.GetString(1));
            code = reader.GetString(2);
        }

        var uids = people.OfType<string>().ToList();
        if (uids.Count < 2)
            return (null, TableLobby.TOO_FEW);
        LockAccounts(t, uids);
        var bet = GameFunctions.LeagueBet(t, choice.League) ?? 0;
        var able = uids.Where(u => Backend.Functions.Balances.Read(t, Backend.Functions.Balances.Coins(u)) >= bet).ToList();
        if (able.Count < 2)
        {
            WriteSeats(t, table, able);
            t.Commit();
            return (null, TableLobby.NOT_ENOUGH_COINS);
        }

        var paid = GameFunctions.TakeStakes(t, changed, able, bet);
        var seats = new string?[choice.Players];
        able.Where((_, i) => paid[i]).ToArray().CopyTo(seats, 0);
        using (var start = t.Command(
            $"UPDATE online_tables SET state = '{PLAYING}', code = NULL, seats = @seats, bet = @bet, lease_until = now() + make_interval(secs => @lease) WHERE id = @id;"))
        {
            start.Parameters.AddWithValue("seats", SeatsJson(seats));
            start.Parameters.AddWithValue("bet", bet);
            start.Parameters.AddWithValue("lease", LeaseSeconds);
            start.Parameters.AddWithValue("id", table);
            start.ExecuteNonQuery();
        }

        t.Commit();
        return (new TableRow(table, choice, seats, bet, code, host), null);
    }

    /// <summary>
    /// Pays the bank of a finished game by place, in one transaction that ends the table; nothing when the table is
    /// no longer this instance's game (voided, its stakes given back). The payout of each seat, or null.
    /// </summary>
    public long[]? Finish(TableRow table, IReadOnlyList<IReadOnlyList<int>> groups, List<DbPath> changed)
    {
        using var t = Begin();
        using (var claim = t.Command($"SELECT 1 FROM online_tables WHERE id = @id AND state = '{PLAYING}' AND instance = @instance FOR UPDATE;"))
        {
            claim.Parameters.AddWithValue("id", table.Id);
            claim.Parameters.AddWithValue("instance", Instance);
            if (claim.ExecuteScalar() is null)
                return null;
        }

        var people = table.Seats.OfType<string>().ToList();
        LockAccounts(t, people);
        var payouts = GameFunctions.TablePayouts(t, table.Choice.Players, table.Bet, groups) ?? new long[table.Choice.Players];
        for (var seat = 0; seat < table.Seats.Length; seat++)
        {
            if (table.Seats[seat] is not { } uid)
                payouts[seat] = 0;
            else if (!GameFunctions.PayShare(t, changed, uid, payouts[seat]))
            {
                _logger.LogWarning("Table {Table}: the payout of {Uid} would leave the balance's range and is not paid", table.Id, uid);
                payouts[seat] = 0;
            }
        }

        using (var done = t.Command($"UPDATE online_tables SET state = '{DONE}', result = @result WHERE id = @id;"))
        {
            done.Parameters.AddWithValue("result", new JsonArray(payouts.Select(p => (JsonNode)p).ToArray()).ToJsonString());
            done.Parameters.AddWithValue("id", table.Id);
            done.ExecuteNonQuery();
        }

        t.Commit();
        return payouts;
    }

    /// <summary>Renews this instance's leases; the answer is which of its tables are still its own and alive.</summary>
    public HashSet<string> RenewLeases()
    {
        using var connection = _leases.OpenConnection();
        // A row another transaction holds (its payout, its start, a join) is skipped this time, its lease still good for
        // two more rounds: a renewal waiting behind them under load would let all the others run out.
        using (var renew = new NpgsqlCommand(
            $"UPDATE online_tables SET lease_until = now() + make_interval(secs => @lease) WHERE id IN " +
            $"(SELECT id FROM online_tables WHERE instance = @instance AND state IN ('{OPEN}', '{PLAYING}') FOR UPDATE SKIP LOCKED);", connection))
        {
            renew.Parameters.AddWithValue("lease", LeaseSeconds);
            renew.Parameters.AddWithValue("instance", Instance);
            renew.ExecuteNonQuery();
        }

        using var read = new NpgsqlCommand($"SELECT id FROM online_tables WHERE instance = @instance AND state IN ('{OPEN}', '{PLAYING}');", connection);
        read.Parameters.AddWithValue("instance", Instance);
        var alive = new HashSet<string>(StringComparer.Ordinal);
        using var reader = read.ExecuteReader();
        while (reader.Read())
            alive.Add(reader.GetString(0));
        return alive;
    }

    /// <summary>
    /// Voids the tables whose lease ran out (their instance died) and gives every stake of them back, each table in
    /// one transaction that moves it out of play, so a stake is returned once however many instances look.
    /// The tables voided.
    /// </summary>
    public List<string> VoidExpired(List<DbPath> changed)
    {
        var voided = new List<string>();
        while (true)
        {
            using var t = Begin();
            string id, state;
            string?[] seats;
            long bet;
            using (var read = t.Command(
                $"SELECT id, state, seats, bet FROM online_tables WHERE state IN ('{OPEN}', '{PLAYING}') AND lease_until < now() LIMIT 1 FOR UPDATE SKIP LOCKED;"))
            using (var reader = read.ExecuteReader())
            {
                if (!reader.Read())
                    return voided;
                (id, state, seats, bet) = (reader.GetString(0), reader.GetString(1), ReadSeats(reader.GetString(2)), reader.GetInt64(3));
            }

            if (state == PLAYING)
            {
                var people = seats.OfType<string>().ToList();
                LockAccounts(t, people);
                foreach (var uid in people)
                {
                    if (!GameFunctions.ReturnStake(t, changed, uid, bet))
                        _logger.LogWarning("Table {Table}: the stake of {Uid} would leave the balance's range and is not returned", id, uid);
                }
            }

            using (var mark = t.Command($"UPDATE online_tables SET state = '{VOID}', code = NULL WHERE id = @id;"))
            {
                mark.Parameters.AddWithValue("id", id);
                mark.ExecuteNonQuery();
            }

            t.Commit();
            _logger.LogInformation("Table {Table} voided: its instance's lease ran out ({State}, stakes of {Bet} returned)", id, state, state == PLAYING ? bet : 0);
            voided.Add(id);
        }
    }

    private PgTreeTransaction Begin()
    {
        var connection = _source.OpenConnection();
        try
        {
            return new PgTreeTransaction(connection, _ => { });
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Always in one order, so two tables' transactions cannot wait on each other.
    private static void LockAccounts(PgTreeTransaction t, IEnumerable<string> uids)
    {
        foreach (var uid in uids.Distinct().Order(StringComparer.Ordinal))
            t.LockAccount(uid);
    }

    private void Insert(PgTreeTransaction t, TableRow table, string state)
    {
        using var insert = t.Command(
            "INSERT INTO online_tables (id, code, host_uid, instance, address, options, state, seats, bet, lease_until) " +
            "VALUES (@id, @code, @host, @instance, @address, @options, @state, @seats, @bet, now() + make_interval(secs => @lease));");
        insert.Parameters.AddWithValue("id", table.Id);
        insert.Parameters.AddWithValue("code", (object?)table.Code ?? DBNull.Value);
        insert.Parameters.AddWithValue("host", (object?)table.HostUid ?? DBNull.Value);
        insert.Parameters.AddWithValue("instance", Instance);
        insert.Parameters.AddWithValue("address", Address);
        insert.Parameters.AddWithValue("options", table.Choice.ToJson().ToJsonString());
        insert.Parameters.AddWithValue("state", state);
        insert.Parameters.AddWithValue("seats", SeatsJson(table.Seats));
        insert.Parameters.AddWithValue("bet", table.Bet);
        insert.Parameters.AddWithValue("lease", LeaseSeconds);
        insert.ExecuteNonQuery();
    }

    private static void SetOutcome(PgTreeTransaction t, long ticket, string outcome, string? table)
    {
        using var set = t.Command("UPDATE match_tickets SET outcome = @outcome, table_id = @table WHERE id = @id;");
        set.Parameters.AddWithValue("outcome", outcome);
        set.Parameters.AddWithValue("table", (object?)table ?? DBNull.Value);
        set.Parameters.AddWithValue("id", ticket);
        set.ExecuteNonQuery();
    }

    private static void WriteSeats(PgTreeTransaction t, string table, IReadOnlyList<string?> seats)
    {
        using var write = t.Command("UPDATE online_tables SET seats = @seats WHERE id = @id;");
        write.Parameters.AddWithValue("seats", SeatsJson(seats));
        write.Parameters.AddWithValue("id", table);
        write.ExecuteNonQuery();
    }

    private static string SeatsJson(IReadOnlyList<string?> seats) => new JsonArray(seats.Select(s => s is null ? null : (JsonNode)s).ToArray()).ToJsonString();

    private static string?[] ReadSeats(string json) => ((JsonArray)JsonNode.Parse(json)!).Select(n => n?.GetValue<string>()).ToArray();

    private static string QueueJson(string queue)
    {
        var parts = queue.Split('/');
        return new JsonObject
        {
            [TableLobby.LEAGUE] = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            [TableLobby.PLAYERS] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            [TableLobby.DECK] = parts[2],
            [TableLobby.TRANSFER] = parts[3] == "1",
            [TableLobby.THROW_IN] = parts[4] == "1",
        }.ToJsonString();
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    public async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync().ConfigureAwait(false);
        await _leases.DisposeAsync().ConfigureAwait(false);
    }
}
