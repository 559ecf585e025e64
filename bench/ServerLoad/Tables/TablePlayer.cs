using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using BaseDurak;
using BaseDurak.AI;
using Durak.Backend;
using Durak.Backend.Remote;
using Durak.Online;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.ServerLoad.Tables;

/// <summary>How one of a player's games came out, as the player saw it.</summary>
internal enum GameOutcome
{
    /// <summary>Told its payout.</summary>
    Ended,

    /// <summary>Told the game is void.</summary>
    Void,

    /// <summary>The line to the hosting instance dropped mid-game: its instance died; the database says what became of it.</summary>
    Interrupted,

    /// <summary>No table: a refusal, or a private table whose host could not start it.</summary>
    NoTable,

    /// <summary>No answer came on a line that stayed up.</summary>
    Lost,

    /// <summary>Dealt before the player sat down: it left the seat to the server's stand-in and read the end from the database.</summary>
    StoodIn,
}

/// <summary>One game a player sat down at, and what it heard there.</summary>
internal sealed record PlayedGame(string Table, GameOutcome Outcome, long? Payout, IReadOnlyCollection<Card> FinalHand, int Peeked, int Inconsistent, string? FirstPeek)
{
    /// <summary>Where the player was when it came out so.</summary>
    public string Stage { get; init; } = "";
}

internal sealed class TableStats
{
    public ConcurrentBag<double> MoveMs { get; } = [];

    public int MovesSent;
    public int MovesUnanswered;
    public int MovesRefused;
    public int Refused;
    public int RequestsLost;
    public int GamesEnded;
    public int Requeued;
    public int LobbyPeeked;
    public int Stray;
    public int Late;
}

/// <summary>
/// One simulated person at the tables: an account of its own (signed up and granted its starting balance on the
/// server), a lobby socket on its home instance, and, at each table, the game's computer opponent (the strong one,
/// which decides from its seat's own knowledge) driving its seat through a <see cref="TableClient"/> and <see cref="RemoteRoom"/>, so every move is a request over the
/// real wire that the server's room judges. Everything it receives is checked by a <see cref="PeekAudit"/>.
/// </summary>
internal sealed class TablePlayer
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(30);

    private readonly Uri _home;
    private readonly Uri _homeTables;
    private readonly ClientLoop _loop;
    private readonly TableStats _stats;
    private TableLine? _lobby;
    private volatile Game? _game;
    private string _stage = "";

    private readonly string _db;

    public TablePlayer(int index, Uri home, ClientLoop loop, TableStats stats, string db)
    {
        _db = db;
        Index = index;
        _home = home;
        _homeTables = new UriBuilder(home) { Scheme = home.Scheme == "https" ? "wss" : "ws", Path = TableLobby.PATH }.Uri;
        _loop = loop;
        _stats = stats;
    }

    public int Index { get; }

    public string Uid { get; private set; } = "";

    public string Token { get; private set; } = "";

    public List<PlayedGame> Games { get; } = [];

    /// <summary>Signs up anonymously and takes the starting balances; false when the server would not.</summary>
    public async Task<bool> SignUpAsync(CancellationToken stop)
    {
        BackendUser? user = null;
        string? token = null;
        await using var backend = new RemoteBackend(new RemoteBackendOptions
        {
            Server = _home,
            Remember = (u, t) => (user, token) = (u, t),
            FirstRetryDelay = TimeSpan.FromMilliseconds(200),
            MaxRetryDelay = TimeSpan.FromSeconds(2),
        });
        for (var attempt = 0; attempt < 20 && (user is null || token is null); attempt++)
        {
            try
            {
                await backend.Auth.SignInAnonymouslyAsync();
            }
            catch (BackendException)
            {
                await Task.Delay(200, stop);
            }
        }

        if (user is null || token is null)
            return false;
        Uid = user.UserId;
        Token = token;
        for (var attempt = 0; attempt < 10; attempt++)
        {
            try
            {
                var granted = await backend.Functions.CallAsync(FunctionResults.START_BALANCES, FunctionResults.REGION, new Dictionary<string, object?>());
                return granted?.GetValue<string>() == FunctionResults.OK;
            }
            catch (BackendException)
            {
                await Task.Delay(200, stop);
            }
        }

        return false;
    }

    /// <summary>Quick match for a table of <paramref name="players"/>, then the game to its end.</summary>
    public async Task QuickMatchAsync(int players, CancellationToken stop)
    {
        JsonObject? matched = null;
        for (var attempt = 0; attempt < 3 && matched is null; attempt++)
        {
            var lobby = await LobbyAsync(stop);
            if (attempt > 0)
                Interlocked.Increment(ref _stats.Requeued);
            _stage = "quick match";
            var from = lobby.LobbyCount;
            lobby.Send(Choice(TableLobby.QUICK_MATCH, players).ToJsonString());
            matched = await lobby.Next(from, TimeSpan.FromSeconds(90), [TableLobby.MATCHED, TableLobby.REFUSED]);
            if (matched is null && !lobby.IsClosed)
            {
                Interlocked.Increment(ref _stats.RequestsLost);
                Games.Add(new PlayedGame("", GameOutcome.Lost, null, [], 0, 0, null) { Stage = _stage });
                return;
            }

            // The server could not keep the ticket: ask again, as the game would.
            if ((string?)matched?[TableLobby.REASON] == TableLobby.UNAVAILABLE)
                matched = null;
        }

        if (matched is null || (string?)matched[TableLobby.OP] == TableLobby.REFUSED)
        {
            Interlocked.Increment(ref _stats.Refused);
            Games.Add(new PlayedGame("", GameOutcome.NoTable, null, [], 0, 0, null) { Stage = _stage });
            return;
        }

        await PlayAsync((string)matched[TableLobby.TABLE]!, new Uri((string)matched[TableLobby.ADDRESS]!), waitForStart: false, stop);
    }

    /// <summary>Hosts a private table of <paramref name="players"/>: tells its code, waits for the friends, starts, plays.</summary>
    public async Task HostAsync(int players, TaskCompletionSource<string?> code, CancellationToken stop)
    {
        var lobby = await LobbyAsync(stop);
        _stage = "create";
        var created = await lobby.Ask(Choice(TableLobby.CREATE_PRIVATE, players), AnswerWait, TableLobby.CREATED, TableLobby.REFUSED);
        if ((string?)created?[TableLobby.OP] != TableLobby.CREATED)
        {
            code.TrySetResult(null);
            Lose(created, lobby);
            return;
        }

        var table = (string)created![TableLobby.TABLE]!;
        var game = new Game(this, table, lobby);
        _game = game;
        _stage = "host sits";
        var seated = await lobby.Ask(new JsonObject { [TableLobby.OP] = TableLobby.SIT, [TableLobby.TABLE] = table }, AnswerWait, TableLobby.SEATED, TableLobby.REFUSED);
        code.TrySetResult((string)created[TableLobby.CODE]!);
        if ((string?)seated?[TableLobby.OP] != TableLobby.SEATED)
        {
            await Finish(game, seated is null && !lobby.IsClosed ? GameOutcome.Lost : GameOutcome.NoTable);
            return;
        }

        // The friends sit down (on this instance, whichever instance they joined on); the host starts once all are
        // here, or with those that came after a while.
        await lobby.Next(0, TimeSpan.FromSeconds(20), [TableLobby.WAITING], m => (int?)m[TableLobby.SEATED_COUNT] == players && (string?)m[TableLobby.TABLE] == table);
        if (lobby.IsClosed)
        {
            await Finish(game, GameOutcome.Interrupted);
            return;
        }

        _stage = "start";
        var started = await lobby.Ask(new JsonObject { [TableLobby.OP] = TableLobby.START }, AnswerWait, TableLobby.SEATED, TableLobby.REFUSED);
        if ((string?)started?[TableLobby.OP] != TableLobby.SEATED)
        {
            await Finish(game, started is null ? (lobby.IsClosed ? GameOutcome.Interrupted : GameOutcome.Lost) : GameOutcome.NoTable);
            return;
        }

        await PlayToEnd(game, stop);
    }

    /// <summary>Joins a friend's private table by its code, on its own home instance, and plays it at the instance hosting it.</summary>
    public async Task JoinAsync(Task<string?> code, CancellationToken stop)
    {
        var text = await code.WaitAsync(TimeSpan.FromSeconds(60), stop);
        if (text is null)
        {
            Games.Add(new PlayedGame("", GameOutcome.NoTable, null, [], 0, 0, null) { Stage = _stage });
            return;
        }

        var lobby = await LobbyAsync(stop);
        _stage = "join";
        var joined = await lobby.Ask(new JsonObject { [TableLobby.OP] = TableLobby.JOIN, [TableLobby.CODE] = text }, AnswerWait, TableLobby.MATCHED, TableLobby.REFUSED);
        if ((string?)joined?[TableLobby.OP] != TableLobby.MATCHED)
        {
            Lose(joined, lobby);
            return;
        }

        await PlayAsync((string)joined![TableLobby.TABLE]!, new Uri((string)joined[TableLobby.ADDRESS]!), waitForStart: true, stop);
    }

    private void Lose(JsonObject? answer, TableLine line)
    {
        if (answer is null && !line.IsClosed)
        {
            Interlocked.Increment(ref _stats.RequestsLost);
            Games.Add(new PlayedGame("", GameOutcome.Lost, null, [], 0, 0, null) { Stage = _stage });
        }
        else
        {
            Interlocked.Increment(ref _stats.Refused);
            Games.Add(new PlayedGame("", GameOutcome.NoTable, null, [], 0, 0, null) { Stage = _stage });
        }
    }

    /// <summary>Sits at <paramref name="table"/> on the instance at <paramref name="address"/> (the lobby's own socket when it is the same) and plays.</summary>
    private async Task PlayAsync(string table, Uri address, bool waitForStart, CancellationToken stop)
    {
        var lobby = await LobbyAsync(stop);
        TableLine? own = null;
        var line = lobby;
        if (address != lobby.Address)
        {
            _stage = "open the table's line";
            own = await TableLine.OpenAsync(address, Token, OnText, stop);
            if (own is null)
            {
                // The hosting instance is down: its games are void.
                Games.Add(new PlayedGame(table, GameOutcome.Interrupted, null, [], 0, 0, null) { Stage = _stage });
                return;
            }

            line = own;
        }

        try
        {
            var game = new Game(this, table, line);
            _game = game;
            _stage = "sit";
            var seated = await line.Ask(new JsonObject { [TableLobby.OP] = TableLobby.SIT, [TableLobby.TABLE] = table }, AnswerWait, TableLobby.SEATED, TableLobby.REFUSED);
            if ((string?)seated?[TableLobby.OP] != TableLobby.SEATED)
            {
                _stage = "sit: " + (string?)seated?[TableLobby.REASON] + (line == lobby ? " on the lobby's line" : " on a line of its own");
                // Refused: the instance that answered does not host it (it was restarted after its death), or it was
                // started without this seat.
                await Finish(game, seated is null ? (line.IsClosed ? GameOutcome.Interrupted : GameOutcome.Lost) : GameOutcome.NoTable);
                return;
            }

            if (waitForStart && (int?)seated[TableLobby.SEAT] < 0)
            {
                _stage = "wait for the start";
                var start = await line.Next(0, TimeSpan.FromSeconds(60), [TableLobby.SEATED, TableLobby.VOID], m => (string?)m[TableLobby.TABLE] == table && ((int?)m[TableLobby.SEAT] ?? 0) >= 0);
                if (start is null || (string?)start[TableLobby.OP] == TableLobby.VOID)
                {
                    // The host started without this seat, or the table is gone with its instance.
                    await Finish(game, line.IsClosed ? GameOutcome.Interrupted : start is null ? GameOutcome.NoTable : GameOutcome.Void);
                    return;
                }
            }

            await PlayToEnd(game, stop);
        }
        finally
        {
            _game = null;
            if (own is not null)
                await own.DisposeAsync();
        }
    }

    private async Task PlayToEnd(Game game, CancellationToken stop)
    {
        _stage = "play";
        var ending = game.Line.Next(0, TimeSpan.FromSeconds(120), [TableLobby.ENDED, TableLobby.VOID], m => (string?)m[TableLobby.TABLE] == game.Table);
        if (await Task.WhenAny(ending, game.Late.Task) == game.Late.Task)
        {
            await StandAsideAsync(game, stop);
            return;
        }

        var end = await ending;
        GameOutcome outcome;
        long? payout = null;
        if (end is null)
        {
            outcome = game.Line.IsClosed ? GameOutcome.Interrupted : GameOutcome.Lost;
            if (Environment.GetEnvironmentVariable("TRACE_TABLES") is not null)
            {
                lock (game.Trace)
                    Console.Error.WriteLine($"LOST {Uid} at {game.Table}\n   " + string.Join("\n   ", game.Trace.Take(12)) + "\n   ...\n   " + string.Join("\n   ", game.Trace.TakeLast(12)));
            }
        }
        else if ((string?)end[TableLobby.OP] == TableLobby.ENDED)
        {
            outcome = GameOutcome.Ended;
            payout = (long?)end[TableLobby.PAYOUT];
            Interlocked.Increment(ref _stats.GamesEnded);
        }
        else
        {
            outcome = GameOutcome.Void;
        }

        // The answers of moves sent just before the end are on their way.
        for (var i = 0; i < 100 && game.Pending > 0 && !game.Line.IsClosed; i++)
            await Task.Delay(20, stop);
        if (!game.Line.IsClosed)
            Interlocked.Add(ref _stats.MovesUnanswered, game.Pending);
        await Finish(game, outcome, payout);
    }

    // The seat's opponent follows a game from its deal: one dealt before it sat is left to the server's stand-in,
    // which plays a seat whose person is away, and the end is read where the server writes it.
    private async Task StandAsideAsync(Game game, CancellationToken stop)
    {
        Interlocked.Increment(ref _stats.Late);
        _game = null;
        if (game.Line == _lobby)
            _lobby = null;
        await game.Line.DisposeAsync();
        for (var attempt = 0; attempt < 300; attempt++)
        {
            await Task.Delay(500, stop);
            (string State, string Seats, string? Result)? row;
            try
            {
                row = await ReadTableAsync(game.Table, stop);
            }
            catch (Npgsql.NpgsqlException)
            {
                continue;
            }

            if (row is not { State: "done" or "void" } ended)
                continue;
            long? payout = null;
            if (ended.State == "done" && ended.Result is { } result)
            {
                var seat = Array.IndexOf(((JsonArray)JsonNode.Parse(ended.Seats)!).Select(n => n?.GetValue<string>()).ToArray(), Uid);
                payout = seat < 0 ? null : ((JsonArray)JsonNode.Parse(result)!)[seat]!.GetValue<long>();
                Interlocked.Increment(ref _stats.GamesEnded);
            }

            await Finish(game, GameOutcome.StoodIn, payout);
            return;
        }

        await Finish(game, GameOutcome.Lost);
    }

    private async Task<(string State, string Seats, string? Result)?> ReadTableAsync(string table, CancellationToken stop)
    {
        await using var connection = new Npgsql.NpgsqlConnection(_db);
        await connection.OpenAsync(stop);
        await using var read = new Npgsql.NpgsqlCommand("SELECT state, seats, result FROM online_tables WHERE id = @id;", connection);
        read.Parameters.AddWithValue("id", table);
        await using var reader = await read.ExecuteReaderAsync(stop);
        return await reader.ReadAsync(stop) ? (reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)) : null;
    }

    private async Task Finish(Game game, GameOutcome outcome, long? payout = null)
    {
        _game = null;
        var done = new TaskCompletionSource<IReadOnlyCollection<Card>>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() => done.SetResult(game.Stop()));
        IReadOnlyCollection<Card> hand;
        try
        {
            hand = await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (TimeoutException)
        {
            hand = [];
        }

        Games.Add(new PlayedGame(game.Table, outcome, payout, hand, game.Audit.Peeked, game.Audit.Inconsistent, game.Audit.FirstPeek) { Stage = _stage });
    }

    /// <summary>The lobby socket on the home instance, opened again (and signed in) if it dropped.</summary>
    private async Task<TableLine> LobbyAsync(CancellationToken stop)
    {
        while (_lobby is null || _lobby.IsClosed)
        {
            if (_lobby is not null)
                await _lobby.DisposeAsync();
            _lobby = await TableLine.OpenAsync(_homeTables, Token, OnText, stop);
            if (_lobby is null)
                await Task.Delay(250, stop);
        }

        return _lobby;
    }

    public async Task CloseAsync()
    {
        if (_lobby is not null)
            await _lobby.DisposeAsync();
    }

    // On a line's receiving task: the audit first, then the table message to the seat's loop.
    private void OnText(TableLine line, string raw, TableMessage? message)
    {
        if (_game is not { } game || (message is not null && line != game.Line))
        {
            // A table the player gave up on (it went on after all) still talks to its seat: not this player's game now.
            if (message is not null)
            {
                Interlocked.Increment(ref _stats.Stray);
                return;
            }

            // Between games nothing names a card.
            var audit = new PeekAudit();
            audit.Take(raw, null);
            if (audit.Peeked > 0)
                Interlocked.Increment(ref _stats.LobbyPeeked);
            return;
        }

        var peeked = game.Audit.Peeked;
        lock (game.Trace)
            game.Trace.Add(raw);
        game.Audit.Take(raw, message);
        if (game.Audit.Peeked > peeked && Environment.GetEnvironmentVariable("TRACE_TABLES") is not null)
        {
            lock (game.Trace)
                Console.Error.WriteLine($"PEEK {game.Audit.FirstPeek}\n   " + string.Join("\n   ", game.Trace.TakeLast(40)));
        }
        if (message is MoveAnswered answer)
        {
            game.Answered(answer.Id);
            if (!answer.Accepted)
            {
                Interlocked.Increment(ref _stats.MovesRefused);
                if (Environment.GetEnvironmentVariable("TRACE_TABLES") is not null)
                    Console.Error.WriteLine($"refused {game.Describe(answer.Id)}");
            }
        }
        if (message is not null)
            _loop.Post(() => game.Take(message));
    }

    private static JsonObject Choice(string op, int players) => new()
    {
        [TableLobby.OP] = op,
        [TableLobby.LEAGUE] = 0,
        [TableLobby.PLAYERS] = players,
        [TableLobby.DECK] = (players > 4 ? DeckType.Medium36 : DeckType.Short24).ToString(),
        [TableLobby.TRANSFER] = players % 2 == 0,
        [TableLobby.THROW_IN] = true,
    };

    /// <summary>The seat at one table: its picture, its computer opponent, its moves in flight.</summary>
    private sealed class Game
    {
        private readonly TablePlayer _player;
        private readonly TableClient _client;
        private readonly ConcurrentDictionary<int, long> _sent = new();
        private readonly ConcurrentDictionary<int, MoveRequest> _moves = new();
        private StrongOpponent? _opponent;
        private bool _stopped;

        public Game(TablePlayer player, string table, TableLine line)
        {
            _player = player;
            Table = table;
            Line = line;
            _client = new TableClient(player._loop.Loop.Clock);
        }

        public string Table { get; }

        public TableLine Line { get; }

        public PeekAudit Audit { get; } = new();

        /// <summary>Completes when the first snapshot shows the game dealt already.</summary>
        public TaskCompletionSource Late { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int Pending => _sent.Count;

        // On the loop: the opponent is built from the first snapshot, before the deal, so it hears the game whole.
        public void Take(TableMessage message)
        {
            if (_stopped)
                return;
            if (message is TableSnapshot snapshot && _opponent is null)
            {
                // Dealt before this seat sat down: the opponent, which follows the game from its deal, cannot play it.
                if (snapshot.DeckSize > 0)
                {
                    _stopped = true;
                    Late.TrySetResult();
                    return;
                }

                var context = new RoomContext(_player._loop.Loop.Tasks, NullLogger.Instance, new Random(_player.Index * 7919 + Table.GetHashCode(StringComparison.Ordinal)));
                var room = new RemoteRoom(Send);
                _opponent = new StrongOpponent(0, snapshot.Players, room, snapshot.Transfer, snapshot.ThrowIn, context);
                _client.Receiver = _opponent;
            }

            _client.Send(message);
        }

        private void Send(ClientMessage message)
        {
            if (message is MoveRequest move)
            {
                _sent[move.Id] = Stopwatch.GetTimestamp();
                _moves[move.Id] = move;
                Interlocked.Increment(ref _player._stats.MovesSent);
            }

            lock (Trace)
                Trace.Add(">> " + OnlineJson.Write(message));
            Line.Send(OnlineJson.Write(message));
        }

        public List<string> Trace { get; } = [];

        public string Describe(int id)
        {
            lock (Trace)
                return (_moves.TryGetValue(id, out var m) ? m.ToString() : "?") + "\n   " + string.Join("\n   ", Trace.TakeLast(14));
        }

        public void Answered(int id)
        {
            if (_sent.TryRemove(id, out var at))
                _player._stats.MoveMs.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
        }

        // On the loop: the opponent stops; the hand the seat's own picture ends with.
        public IReadOnlyCollection<Card> Stop()
        {
            _stopped = true;
            _opponent?.OnDestroy();
            return Audit.Hand.ToArray();
        }
    }
}
