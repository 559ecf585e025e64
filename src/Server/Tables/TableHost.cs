using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Durak.Backend.Store;
using Durak.Online;
using Durak.Server.Hub;

namespace Durak.Server.Tables;

/// <summary>
/// The tables of one instance: the ones it hosts, each on one of its loops, and the pump that seats the queue's
/// tickets, tells the waiting sockets where their table is, keeps this instance's leases and voids the tables of
/// instances that died. Every coin a table moves goes through <see cref="TableStore"/>, and the balances' listeners
/// everywhere hear of it.
/// </summary>
internal sealed class TableHost : IAsyncDisposable
{
    private readonly TableStore _store;
    private readonly TableLoops _loops;
    private readonly ChangeHub _hub;
    private readonly ILogger _logger;
    private readonly TableServerOptions _options;
    private readonly ConcurrentDictionary<string, HostedTable> _tables = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<TableSocket, long> _tickets = new();
    private readonly CancellationTokenSource _stopping = new();
    private Task _pump = Task.CompletedTask;
    private Thread? _leases;
    private int _killed;

    public TableHost(string connectionString, string address, TableServerOptions options, RateLimits requests, ChangeHub hub, ILogger logger)
    {
        Requests = requests;
        _options = options;
        _hub = hub;
        _logger = logger;
        _store = new TableStore(connectionString, Guid.NewGuid().ToString("N"), address, options, logger);
        _loops = new TableLoops(options.Loops, options.ClockScale, logger);
    }

    public string Instance => _store.Instance;

    /// <summary>The instance's limits of requests an account (or an address before sign-in) may make, shared with its other socket.</summary>
    public RateLimits Requests { get; }

    public string Address => _store.Address;

    /// <summary>The tables hosted here now, for tests.</summary>
    internal ICollection<HostedTable> Tables => _tables.Values;

    public void Start()
    {
        _pump = Task.Run(() => PumpAsync(_stopping.Token));
        var leases = new Thread(() => KeepLeases(_stopping.Token)) { IsBackground = true, Name = "table leases" };
        leases.Start();
        _leases = leases;
    }

    public Task<string?> UidOfTokenAsync(string token) => Task.Run(() => _store.UidOfToken(token));

    public async Task QuickMatchAsync(TableSocket socket, MatchChoice choice)
    {
        var ticket = await Task.Run(() => _store.Enqueue(socket.Uid, choice)).ConfigureAwait(false);
        _tickets[socket] = ticket;
        socket.Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.QUEUED });
    }

    public async Task CancelAsync(TableSocket socket)
    {
        if (_tickets.TryRemove(socket, out var ticket))
            await Task.Run(() => _store.Cancel(ticket)).ConfigureAwait(false);
    }

    public async Task CreatePrivateAsync(TableSocket socket, MatchChoice choice)
    {
        var row = await Task.Run(() => _store.CreatePrivate(socket.Uid, choice)).ConfigureAwait(false);
        var hosted = new HostedTable(row, _loops.Next()) { Waiting = row.Seats };
        _tables[row.Id] = hosted;
        socket.Enqueue(new JsonObject
        {
            [TableLobby.OP] = TableLobby.CREATED,
            [TableLobby.TABLE] = row.Id,
            [TableLobby.CODE] = row.Code,
            [TableLobby.ADDRESS] = Address,
        });
    }

    public async Task JoinAsync(TableSocket socket, string code)
    {
        var (table, address, refusal) = await Task.Run(() => _store.Join(socket.Uid, code)).ConfigureAwait(false);
        if (refusal is not null)
            socket.Refuse(refusal);
        else
            socket.Enqueue(Matched(table!, address!));
    }

    public async Task SitAsync(TableSocket socket, string table)
    {
        if (!_tables.TryGetValue(table, out var hosted))
        {
            socket.Refuse(TableLobby.NO_SUCH_TABLE);
            return;
        }

        // One who just joined by code, on any instance, is seated at a waiting table before the pump reads it again.
        var seats = hosted.Table is null ? await Task.Run(() => _store.SeatsOf(table)).ConfigureAwait(false) : null;
        hosted.Loop.Post(() =>
        {
            if (seats is not null && hosted.Table is null)
                hosted.Waiting = seats;
            hosted.Sit(socket, _logger);
        });
    }

    public async Task StartPrivateAsync(TableSocket socket, HostedTable hosted)
    {
        var changed = new List<DbPath>();
        var (row, refusal) = await Task.Run(() => _store.StartPrivate(hosted.Id, socket.Uid, changed)).ConfigureAwait(false);
        await AnnounceAsync(changed).ConfigureAwait(false);
        if (row is null)
        {
            socket.Refuse(refusal!);
            return;
        }

        var people = await Task.Run(() => PeopleOf(row)).ConfigureAwait(false);
        hosted.Loop.Post(() => hosted.Begin(row, people, _options.ConnectWait, GameOver, _logger));
    }

    // A table whose stakes are taken starts whatever the profiles' read does: a person whose profile cannot be read
    // sits undressed, and may say the whole catalogue.
    private (SeatDress?[] Dress, IReadOnlySet<string>?[] Sayable) PeopleOf(TableRow row)
    {
        try
        {
            return _store.PeopleOf(row.Seats);
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or InvalidOperationException)
        {
            _logger.LogWarning(e, "Table {Table}: the people's profiles could not be read", row.Id);
            return (row.Seats.Select(uid => uid is null ? null : new SeatDress("", "")).ToArray(), new IReadOnlySet<string>?[row.Seats.Length]);
        }
    }

    /// <summary>The socket closed: a ticket still waiting goes with it.</summary>
    public void Gone(TableSocket socket)
    {
        if (_tickets.TryRemove(socket, out var ticket) && _killed == 0)
            _ = Task.Run(() => _store.Cancel(ticket));
    }

    private static JsonObject Matched(string table, string address) => new()
    {
        [TableLobby.OP] = TableLobby.MATCHED,
        [TableLobby.TABLE] = table,
        [TableLobby.ADDRESS] = address,
    };

    // The leases are kept on a thread and connections of their own: a pump slowed by a crowd of tables to form or
    // to void (as when another instance has just died), or a thread pool busy with requests waiting for the
    // database, must not let this instance's own games run out of their lease.
    private void KeepLeases(CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                RenewLeases();
            }
            catch (Exception e)
            {
                _logger.LogError(e, "The tables' leases could not be renewed; it tries again");
            }

            stopping.WaitHandle.WaitOne(_options.Lease / 3);
        }
    }

    private void RenewLeases()
    {
        // Only tables whose rows were written before the renewal can be missing from its answer for a reason.
        var held = _tables.Where(t => !t.Value.Closed && (t.Value.Table is not null || t.Value.Waiting.Length > 0)).Select(t => t.Key).ToList();
        var alive = _store.RenewLeases();
        foreach (var id in held)
        {
            // Not renewed: the lease ran out before this instance came back, and another instance voided the game.
            // A table being paid is left out of the answer by the payout's own commit; that is no lost lease.
            if (!alive.Contains(id) && _tables.TryGetValue(id, out var paying) && paying.Paying)
                continue;
            if (!alive.Contains(id) && _tables.TryRemove(id, out var hosted))
            {
                _logger.LogWarning("Table {Table} lost its lease and is void", id);
                hosted.Loop.Post(() => hosted.Close(null));
            }
        }
    }

    private async Task PumpAsync(CancellationToken stopping)
    {
        var lastSweep = DateTime.MinValue;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                var changed = new List<DbPath>();
                await Task.Run(() => PumpOnce(changed, ref lastSweep), stopping).ConfigureAwait(false);
                await AnnounceAsync(changed).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                _logger.LogError(e, "The tables' pump failed; it tries again");
            }

            try
            {
                await Task.Delay(_options.Pump, stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private void PumpOnce(List<DbPath> changed, ref DateTime lastSweep)
    {
        var formed = _store.FormTables(changed, row => _tables[row.Id] = new HostedTable(row, _loops.Next()), row => _tables.TryRemove(row.Id, out _));
        foreach (var row in formed)
        {
            var hosted = _tables[row.Id];
            _logger.LogInformation("Table {Table} formed from the queue: {People} people, {Players} seats", row.Id, row.Seats.Count(s => s is not null), row.Choice.Players);
            var people = PeopleOf(row);
            hosted.Loop.Post(() => hosted.Begin(row, people, _options.ConnectWait, GameOver, _logger));
        }

        if (!_tickets.IsEmpty)
        {
            var bySocket = _tickets.ToArray();
            foreach (var (ticket, outcome, table, address) in _store.Outcomes(bySocket.Select(p => p.Value).ToArray()))
            {
                var socket = bySocket.First(p => p.Value == ticket).Key;
                var held = _tickets.TryRemove(new KeyValuePair<TableSocket, long>(socket, ticket));
                if (outcome == TableStore.SEATED)
                    socket.Enqueue(Matched(table!, address!));
                else if (outcome == TableStore.POOR)
                    socket.Refuse(TableLobby.NOT_ENOUGH_COINS);
                else if (held)
                {
                    // Cancelled by no word of its socket's (left as stale while this instance was slow to keep it):
                    // the client hears it, and may ask again.
                    socket.Refuse(TableLobby.UNAVAILABLE);
                }
            }
        }

        foreach (var hosted in _tables.Values)
        {
            if (hosted.Table is not null || hosted.Closed)
                continue;
            if (_store.SeatsOf(hosted.Id) is { } seats)
            {
                hosted.Loop.Post(() =>
                {
                    if (hosted.Waiting.SequenceEqual(seats))
                        return;
                    hosted.Waiting = seats;
                    hosted.TellWaiting();
                });
            }
        }

        var now = DateTime.UtcNow;
        if (now - lastSweep >= TimeSpan.FromSeconds(1))
        {
            lastSweep = now;
            _store.VoidExpired(changed);
        }
    }

    // On the table's loop: the game is over; the bank is paid by place and the table let go.
    private void GameOver(HostedTable hosted)
    {
        if (hosted.Closed || hosted.Table is not { } table)
            return;
        var groups = table.Finishes.ToArray();
        hosted.Paying = true;
        _ = Task.Run(async () =>
        {
            long[]? payouts = null;
            var changed = new List<DbPath>();
            try
            {
                payouts = _store.Finish(hosted.Row, groups, changed);
                await AnnounceAsync(changed).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Unpaid, the table keeps its lease until this instance stops; then another one voids it and gives the stakes back.
                _logger.LogError(e, "Table {Table}: the payout failed", hosted.Id);
                return;
            }

            _tables.TryRemove(hosted.Id, out _);
            hosted.Loop.Post(() => hosted.Close(payouts));
        });
    }

    private async Task AnnounceAsync(List<DbPath> changed)
    {
        if (changed.Count == 0)
            return;
        _hub.Announce(changed);
        await _hub.DispatchAsync(changed).ConfigureAwait(false);
    }

    /// <summary>
    /// For tests: the instance dies as a crash would leave it: its games stop where they are, nothing more is
    /// written, and its leases run out.
    /// </summary>
    internal async Task KillAsync()
    {
        if (Interlocked.Exchange(ref _killed, 1) != 0)
            return;
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _pump.ConfigureAwait(false);
        _leases?.Join(TimeSpan.FromSeconds(20));
        foreach (var hosted in _tables.Values)
            hosted.Loop.Post(hosted.Abandon);
        _tables.Clear();
        _loops.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        await _store.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }
}
