using Durak.Online;

namespace Durak.Server.Tables;

/// <summary>
/// A table this instance hosts: before its start the people waiting at a private table, then the game itself on
/// one of the instance's loops. Everything but the constructor runs on that loop.
/// </summary>
internal sealed class HostedTable
{
    private readonly Dictionary<int, TableSocket> _sockets = [];
    private readonly List<TableSocket> _waiting = [];
    private bool _dealt;

    public HostedTable(TableRow row, LoopThread loop)
    {
        Row = row;
        Loop = loop;
    }

    public TableRow Row { get; private set; }

    public string Id => Row.Id;

    public LoopThread Loop { get; }

    public OnlineTable? Table { get; private set; }

    /// <summary>
    /// Its game is over and its payout on the way: from the payout's commit on the row is no longer renewed, and that
    /// is no lost lease. Set on the loop, read by the instance's pump.
    /// </summary>
    public bool Paying
    {
        get => Volatile.Read(ref _paying);
        set => Volatile.Write(ref _paying, value);
    }

    private bool _paying;

    /// <summary>Over: paid out, voided, or stopped with its instance.</summary>
    public bool Closed { get; private set; }

    /// <summary>The people seated at a private table that has not started, as last read.</summary>
    public string?[] Waiting { get; set; } = [];

    /// <summary>
    /// Builds the game of a started row, the people's seats dressed as their profiles and saying what they own
    /// (<paramref name="people"/>, per seat); it deals once every person is here or the wait is over.
    /// </summary>
    public void Begin(TableRow row, (SeatDress?[] Dress, IReadOnlySet<string>?[] Sayable) people, TimeSpan connectWait, Action<HostedTable> gameOver, ILogger logger)
    {
        Row = row;
        var seats = row.Seats.Select(s => s is null ? SeatKind.Computer : SeatKind.Human).ToArray();
        var options = new TableOptions(seats, row.Choice.Deck, row.Choice.Transfer, row.Choice.ThrowIn)
        {
            Stake = (int)Math.Min(row.Bet, int.MaxValue),
            Dress = people.Dress,
            Sayable = people.Sayable,
        };
        Table = new OnlineTable(options, Loop.Loop, new Random());
        Table.GameOver += () => Loop.Post(() => gameOver(this));
        foreach (var socket in _waiting.ToList())
        {
            _waiting.Remove(socket);
            Sit(socket, logger);
        }

        _ = DealAfter(connectWait);
        DealWhenAllHere();
    }

    private async Task DealAfter(TimeSpan wait)
    {
        await Loop.Loop.Tasks.Wait(wait.TotalMilliseconds);
        Deal();
    }

    private void DealWhenAllHere()
    {
        if (Table is not null && Row.Seats.Select((uid, seat) => (uid, seat)).All(s => s.uid is null || _sockets.ContainsKey(s.seat)))
            Deal();
    }

    private void Deal()
    {
        if (_dealt || Closed || Table is null)
            return;
        _dealt = true;
        Table.Start();
    }

    /// <summary>A signed-in socket sits down: at its seat of a started game, or to wait at a private table.</summary>
    public void Sit(TableSocket socket, ILogger logger)
    {
        if (Closed)
        {
            socket.Refuse(TableLobby.NO_SUCH_TABLE);
            return;
        }

        if (Table is null)
        {
            // A table just formed from the queue, its game not built yet: its people sit down once it is.
            if (Row.Code is null && Array.IndexOf(Row.Seats, socket.Uid) >= 0)
            {
                _waiting.Remove(socket);
                _waiting.Add(socket);
                return;
            }

            if (!Waiting.Contains(socket.Uid))
            {
                socket.Refuse(TableLobby.NO_SUCH_TABLE);
                return;
            }

            _waiting.Remove(socket);
            _waiting.Add(socket);
            socket.Seated(this, -1);
            TellWaiting();
            return;
        }

        var seat = Array.IndexOf(Row.Seats, socket.Uid);
        if (seat < 0)
        {
            socket.Refuse(TableLobby.NO_SUCH_TABLE);
            return;
        }

        if (_sockets.TryGetValue(seat, out var old) && old != socket)
            old.Leave(this);
        _sockets[seat] = socket;
        socket.Seated(this, seat);
        try
        {
            Table.Connect(seat, socket);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            logger.LogWarning(e, "Table {Table}: seat {Seat} could not be connected", Id, seat);
        }

        DealWhenAllHere();
    }

    /// <summary>The socket is gone or sat elsewhere; its seat stays.</summary>
    public void Stand(TableSocket socket)
    {
        _waiting.Remove(socket);
        foreach (var (seat, held) in _sockets.ToList())
        {
            if (held != socket)
                continue;
            _sockets.Remove(seat);
            Table?.Disconnect(seat, socket);
        }
    }

    public void Move(TableSocket socket, MoveRequest move)
    {
        if (Table is null || Closed)
            return;
        foreach (var (seat, held) in _sockets)
        {
            if (held == socket)
            {
                Table.Move(seat, move);
                return;
            }
        }
    }

    public void Say(TableSocket socket, SayRequest say)
    {
        if (Table is null || Closed)
            return;
        foreach (var (seat, held) in _sockets)
        {
            if (held == socket)
            {
                Table.Say(seat, say);
                return;
            }
        }
    }

    public void TellWaiting()
    {
        foreach (var socket in _waiting)
            socket.Waiting(Row, Waiting.Count(s => s is not null));
    }

    /// <summary>Ends the table: every socket is told (the payout of its seat, or that the game is void) and let go.</summary>
    public void Close(long[]? payouts)
    {
        if (Closed)
            return;
        Closed = true;
        foreach (var (seat, socket) in _sockets)
        {
            if (payouts is null)
                socket.Voided(this);
            else
                socket.Ended(this, payouts[seat], Row.Bet);
        }

        foreach (var socket in _waiting)
            socket.Voided(this);
        _sockets.Clear();
        _waiting.Clear();
        Table?.Dispose();
    }

    /// <summary>The instance is stopping: the game ends unpaid, and another instance voids it when the lease runs out.</summary>
    public void Abandon()
    {
        Closed = true;
        Table?.Dispose();
    }
}
