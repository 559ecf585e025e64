using System.Text.Json;
using System.Text.Json.Nodes;
using BaseDurak;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Online;
using Microsoft.Extensions.Logging;

namespace Durak.Game.OnlineTables;

/// <summary>What a table is asked for: the league's stake and the match options.</summary>
public sealed record MatchRequest(int League, int Players, DeckType Deck, bool Transfer, bool ThrowIn)
{
    public JsonObject ToJson(string op) => new()
    {
        [TableLobby.OP] = op,
        [TableLobby.LEAGUE] = League,
        [TableLobby.PLAYERS] = Players,
        [TableLobby.DECK] = Deck.ToString(),
        [TableLobby.TRANSFER] = Transfer,
        [TableLobby.THROW_IN] = ThrowIn,
    };
}

public enum LobbyState
{
    /// <summary>No request and no table.</summary>
    Idle = 0,

    /// <summary>A quick match's ticket waits in the queue.</summary>
    Queued = 1,

    /// <summary>At a private table that has not started; <see cref="OnlineLobby.Code"/> names it.</summary>
    Waiting = 2,

    /// <summary>At a game, or on the way back to it.</summary>
    Playing = 3,
}

/// <summary>
/// The game's end of the server's table socket. A request (quick match, a private table, a code) goes to the
/// lobby socket; the answer names the instance hosting the table, where a socket of its own signs in and sits.
/// At the table every message goes to a <see cref="TableClient"/> (seat 0 of its view is the player's), whose
/// first snapshot raises <see cref="TableReady"/>. A line lost mid-game is opened again with growing pauses,
/// and the table's first message then is a snapshot; a table that cannot be reached for
/// <see cref="VOID_AFTER_MS"/> is taken as void, as its instance died and its stakes go back. The table is kept
/// in the settings, so a relaunched game sits down at it again (<see cref="Resume"/>). No coin moves here.
/// </summary>
public sealed class OnlineLobby : Component
{
    /// <summary>Stored-settings key of the table being played: its id and its socket's address, one per line.</summary>
    public const string TABLE_KEY = "online_table";

    /// <summary>Past this without the table's socket, its instance is taken as dead and the game as void.</summary>
    public const int VOID_AFTER_MS = 30_000;

    public const int FIRST_RETRY_MS = 500;
    public const int MAX_RETRY_MS = 4000;

    private IOnlineAccess _access = null!;
    private IStoredSettings _settings = null!;
    private ITableLine? _line;
    private bool _lineAtTable;
    private string? _table;
    private Uri? _tableAddress;
    private int _seat = -1;
    private TableClient? _client;
    private RemoteRoom? _remote;
    private bool _announced;
    private double _lostSince = -1;
    private int _retryMs;
    private CancellationTokenSource? _retry;

    public void Construct(IOnlineAccess access, IStoredSettings settings)
    {
        _access = access;
        _settings = settings;
        // Served once the account has signed in: a table a former launch left is sat at again, a frame later, when
        // everything that shows a table has been served too.
        if (HasLoop)
            ResumeSoon().Forget(Scene?.Logger);
    }

    private async Task ResumeSoon()
    {
        await Tasks.NextFrame();
        if (!IsDestroyed)
            Resume();
    }

    /// <summary>The hosted server is there to play on; false on the embedded backend.</summary>
    public bool Available => _access?.Lobby is not null;

    public LobbyState State { get; private set; }

    /// <summary>The private table's code while it waits for its start.</summary>
    public string? Code { get; private set; }

    /// <summary>The people at the private table so far, and the seats it has.</summary>
    public int Seated { get; private set; }

    public int Players { get; private set; }

    /// <summary>This client made the private table, and starts it.</summary>
    public bool IsHost { get; private set; }

    /// <summary>The table's socket is down and being opened again.</summary>
    public bool Reconnecting => _lostSince >= 0;

    /// <summary>Raised whenever the state, the code or the count of the seated changed.</summary>
    public event Action? Changed;

    /// <summary>A request was refused, with the server's reason (<see cref="TableLobby"/>).</summary>
    public event Action<string>? Refused;

    /// <summary>The table's first snapshot came: the game can be shown.</summary>
    public event Action<TableClient, RemoteRoom>? TableReady;

    /// <summary>The game ended and the server paid the bank: this seat's stake and payout.</summary>
    public event Action<long, long>? Ended;

    /// <summary>The game is void: its stakes are given back by the server.</summary>
    public event Action? Voided;

    public void QuickMatch(MatchRequest request) => Ask(request.ToJson(TableLobby.QUICK_MATCH), LobbyState.Queued);

    public void CreatePrivate(MatchRequest request)
    {
        Ask(request.ToJson(TableLobby.CREATE_PRIVATE), LobbyState.Waiting);
        IsHost = State == LobbyState.Waiting;
    }

    /// <summary>Joins the private table of <paramref name="code"/> (letters in any case; spaces are dropped).</summary>
    public void Join(string code)
    {
        var clean = new string(code.Where(c => !char.IsWhiteSpace(c)).ToArray()).ToUpperInvariant();
        Ask(new JsonObject { [TableLobby.OP] = TableLobby.JOIN, [TableLobby.CODE] = clean }, LobbyState.Waiting);
    }

    /// <summary>The host deals its private table.</summary>
    public void StartTable()
    {
        if (_lineAtTable)
            _line?.Send(new JsonObject { [TableLobby.OP] = TableLobby.START }.ToJsonString());
    }

    /// <summary>Gives up the waiting: the ticket is cancelled, a private table not yet started is left.</summary>
    public void Cancel()
    {
        if (State == LobbyState.Queued)
            _line?.Send(new JsonObject { [TableLobby.OP] = TableLobby.CANCEL }.ToJsonString());
        Forget();
        CloseLine();
        SetState(LobbyState.Idle);
    }

    /// <summary>The table was put away: its socket closes, and the seat, kept by the server, is there to come back to.</summary>
    public void Leave()
    {
        CancelRetry();
        CloseLine();
        _client = null;
        _remote = null;
        _announced = false;
        _lostSince = -1;
        if (State == LobbyState.Playing)
            SetState(LobbyState.Idle);
    }

    /// <summary>Sits down again at the table a former launch played; false when there is none.</summary>
    public bool Resume()
    {
        if (!Available || State != LobbyState.Idle || ReadStoredTable() is not var (table, address))
            return false;
        _table = table;
        _tableAddress = address;
        _seat = -1;
        SetState(LobbyState.Playing);
        OpenTable();
        return true;
    }

    /// <summary>A table from an earlier launch is there to come back to.</summary>
    public bool HasStoredTable => ReadStoredTable() is not null;

    private void Ask(JsonObject request, LobbyState state)
    {
        if (!Available || _access.Token is not { } token)
        {
            Refused?.Invoke(TableLobby.UNAVAILABLE);
            return;
        }

        Leave();
        CloseLine();
        Code = null;
        Seated = 0;
        Players = 0;
        _lineAtTable = false;
        _line = Open(_access.Lobby!);
        _line.Send(SignIn(token));
        _line.Send(request.ToJsonString());
        SetState(state);
    }

    private ITableLine Open(Uri address)
    {
        ITableLine? line = null;
        line = _access.Open(address, text => Receive(line!, text), () => Lost(line!), Scene?.Loop?.SynchronizationContext
            ?? SynchronizationContext.Current ?? new SynchronizationContext());
        return line;
    }

    private static string SignIn(string token) => new JsonObject { [TableLobby.OP] = TableLobby.SIGN_IN, [TableLobby.TOKEN] = token }.ToJsonString();

    // The table's own socket: signed in and seated; the table tells it the rest.
    private void OpenTable()
    {
        CloseLine();
        if (_table is null || _tableAddress is null || _access.Token is not { } token)
            return;
        _lineAtTable = true;
        _line = Open(_tableAddress);
        _line.Send(SignIn(token));
        _line.Send(new JsonObject { [TableLobby.OP] = TableLobby.SIT, [TableLobby.TABLE] = _table }.ToJsonString());
    }

    private void Receive(ITableLine line, string text)
    {
        if (line != _line)
            return;
        JsonObject? message;
        try
        {
            message = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            message = null;
        }

        if (message is null)
            return;
        if (message.ContainsKey("type"))
        {
            TableMessage table;
            try
            {
                table = OnlineJson.ReadTableMessage(text);
            }
            catch (JsonException e)
            {
                Scene?.Logger.LogWarning(e, "An unreadable table message");
                return;
            }

            OnTableMessage(table);
            return;
        }

        var op = Text(message, TableLobby.OP);
        switch (op)
        {
            case TableLobby.MATCHED:
                GoToTable(Text(message, TableLobby.TABLE), Text(message, TableLobby.ADDRESS));
                break;
            case TableLobby.CREATED:
                Code = Text(message, TableLobby.CODE);
                GoToTable(Text(message, TableLobby.TABLE), Text(message, TableLobby.ADDRESS));
                break;
            case TableLobby.WAITING:
                Code = Text(message, TableLobby.CODE) ?? Code;
                Seated = Number(message, TableLobby.SEATED_COUNT);
                Players = Number(message, TableLobby.PLAYERS);
                Changed?.Invoke();
                break;
            case TableLobby.SEATED:
                _lostSince = -1;
                _retryMs = 0;
                if (Number(message, TableLobby.SEAT) is var seat and >= 0)
                {
                    _seat = seat;
                    SetState(LobbyState.Playing);
                }

                break;
            case TableLobby.ENDED:
                LogEnd(Number(message, TableLobby.BET), Number(message, TableLobby.PAYOUT));
                Finish();
                Ended?.Invoke(Number(message, TableLobby.BET), Number(message, TableLobby.PAYOUT));
                break;
            case TableLobby.VOID:
                Void();
                break;
            case TableLobby.REFUSED:
                OnRefused(Text(message, TableLobby.REASON) ?? TableLobby.INVALID);
                break;
        }
    }

    // The place as this seat saw it (the last one for the durak), beside what the server paid for it.
    private void LogEnd(long bet, long payout)
    {
        var picture = _client?.Picture;
        var place = picture is null ? 0 : picture.Finished.ToList().IndexOf(0) is var i and >= 0 ? i + 1 : picture.Players;
        Scene?.Logger.LogInformation("Online game ended: place {Place} of {Players}, bet {Bet}, payout {Payout}", place, picture?.Players ?? 0, bet, payout);
    }

    private void GoToTable(string? table, string? address)
    {
        if (table is null || address is null || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return;
        _table = table;
        _tableAddress = uri;
        _seat = -1;
        _settings.SetString(TABLE_KEY, table + "\n" + uri.AbsoluteUri);
        Scene?.Logger.LogInformation("Online table {Table} at {Address}", table, uri);
        OpenTable();
        Changed?.Invoke();
    }

    private void OnTableMessage(TableMessage message)
    {
        if (_client is null)
        {
            _client = new TableClient(Scene!.Loop!.Clock);
            _remote = new RemoteRoom(move => _line?.Send(OnlineJson.Write(move)));
        }

        if (State != LobbyState.Playing)
            SetState(LobbyState.Playing);
        if (_table is not null && _seat >= 0)
            _client.Seating = (_table, _seat);
        _client.Send(message);
        if (_announced && message is TableSnapshot again)
            Scene?.Logger.LogInformation("Online table {Table}: back at the table, {Cards} cards in hand", _table, again.Hand.Count);
        if (!_announced && message is TableSnapshot)
        {
            _announced = true;
            Scene?.Logger.LogInformation("Online table {Table}: the first snapshot, {Cards} cards in hand", _table, _client.Picture?.Hand.Count ?? 0);
            TableReady?.Invoke(_client, _remote!);
        }
    }

    private void OnRefused(string reason)
    {
        // The table is gone from its instance: over, or void, while this client was away.
        if (_lineAtTable && reason == TableLobby.NO_SUCH_TABLE)
        {
            var playing = _client?.Picture is { GameOver: false };
            Forget();
            Leave();
            SetState(LobbyState.Idle);
            if (playing)
                Voided?.Invoke();
            return;
        }

        // Too early to start, or a move refused for its rate: the table goes on.
        if (_lineAtTable && reason is TableLobby.TOO_FEW or TableLobby.TOO_MANY or TableLobby.INVALID)
        {
            Refused?.Invoke(reason);
            return;
        }

        Forget();
        CloseLine();
        SetState(LobbyState.Idle);
        Refused?.Invoke(reason);
    }

    private void Lost(ITableLine line)
    {
        if (line != _line)
            return;
        _line = null;
        if (State != LobbyState.Playing && !(State == LobbyState.Waiting && _lineAtTable))
        {
            SetState(LobbyState.Idle);
            Refused?.Invoke(TableLobby.UNAVAILABLE);
            return;
        }

        if (_client?.Picture is { GameOver: true })
            return;
        var now = Scene?.Loop?.Clock.NowMs ?? 0;
        if (_lostSince < 0)
            _lostSince = now;
        if (now - _lostSince >= VOID_AFTER_MS)
        {
            Void();
            return;
        }

        _retryMs = _retryMs == 0 ? FIRST_RETRY_MS : Math.Min(MAX_RETRY_MS, _retryMs * 2);
        Changed?.Invoke();
        RetryLater(_retryMs, Restart(ref _retry)).Forget(Scene?.Logger);
    }

    private async Task RetryLater(int ms, CancellationToken token)
    {
        if (await Tasks.Wait(ms, token) && _line is null)
            OpenTable();
    }

    private void Void()
    {
        Scene?.Logger.LogInformation("Online table {Table} is void", _table);
        Forget();
        Leave();
        SetState(LobbyState.Idle);
        Voided?.Invoke();
    }

    // Over and paid: the table's socket closes, and the picture stays with the presenter.
    private void Finish()
    {
        Forget();
        CancelRetry();
        CloseLine();
        _lostSince = -1;
    }

    private void Forget()
    {
        _table = null;
        _tableAddress = null;
        _seat = -1;
        Code = null;
        _settings?.SetString(TABLE_KEY, "");
    }

    private (string, Uri)? ReadStoredTable()
    {
        var stored = _settings?.GetString(TABLE_KEY, "") ?? "";
        var parts = stored.Split('\n');
        return parts.Length == 2 && parts[0].Length > 0 && Uri.TryCreate(parts[1], UriKind.Absolute, out var address) ? (parts[0], address) : null;
    }

    private void CloseLine()
    {
        _line?.Dispose();
        _line = null;
        _lineAtTable = false;
    }

    private void CancelRetry() => Cancel(ref _retry);

    private void SetState(LobbyState state)
    {
        State = state;
        if (state == LobbyState.Idle)
            IsHost = false;
        Changed?.Invoke();
    }

    protected override void OnDestroy()
    {
        CancelRetry();
        CloseLine();
    }

    private static string? Text(JsonObject message, string key) =>
        message[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static int Number(JsonObject message, string key) =>
        message[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var n)
            ? (int)Math.Clamp(n, int.MinValue, int.MaxValue)
            : 0;
}
