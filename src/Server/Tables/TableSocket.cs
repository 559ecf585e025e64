/*
 * Serves one web socket from sign-in to close. RunAsync reads a message and awaits HandleAsync
 * before reading the next, while SendAllAsync, a second task, drains the bounded channel that all
 * outgoing messages go through. A message with a "type" property is play at the current table and
 * is posted to that table's loop; any other is a lobby request, picked by its op and awaited on
 * the TableHost, and needs a sign-in first. Seated and Leave write _table, which decides whether
 * moves are posted or dropped.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Durak.Online;

namespace Durak.Server.Tables;

/// <summary>
/// One client's table socket: its account is the token's, named by nothing else it sends. It asks for a table
/// here (the answer names the instance hosting it), sits at a table this instance hosts and sends its moves,
/// which are posted onto the table's loop. What the table tells its seat goes out in order, never blocking the loop.
/// </summary>
internal sealed class TableSocket : ITableClient
{
    /// <summary>
    /// Limits a whole message, summed over its fragments, not a single read.
    /// </summary>
    private const int MAX_MESSAGE_BYTES = 16 * 1024;
    private const int MAX_QUEUED = 4096;

    private readonly WebSocket _socket;
    private readonly TableHost _host;
    private readonly ILogger _logger;
    /// <summary>
    /// With DropWrite a full queue discards the new message and TryWrite returns at once, so a slow
    /// client cannot hold up a table's loop. SingleReader holds because only SendAllAsync reads.
    /// </summary>
    private readonly Channel<string> _out = Channel.CreateBounded<string>(new BoundedChannelOptions(MAX_QUEUED) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    /// <summary>
    /// Reused for every read; only the receive loop touches it, so a longer message arrives in
    /// several pieces.
    /// </summary>
    private readonly byte[] _buffer = new byte[4096];
    /// <summary>
    /// Volatile because Seated writes it on a table's loop while the receive loop reads it.
    /// </summary>
    private volatile HostedTable? _table;

    private readonly string _address;

    public TableSocket(WebSocket socket, TableHost host, string address, ILogger logger)
    {
        _address = address;
        _socket = socket;
        _host = host;
        _logger = logger;
    }

    /// <summary>
    /// Empty until sign-in. Once set it stays with that account, as HandleAsync refuses a token of
    /// another.
    /// </summary>
    public string Uid { get; private set; } = "";

    /// <summary>The quick-match ticket waiting for this socket, if any.</summary>
    public long? Ticket { get; set; }

    public async Task RunAsync(CancellationToken stopping)
    {
        // Started without the stopping token: sending ends when the finally block completes the
        // channel, so answers already queued can still go out during a shutdown.
        var sending = Task.Run(SendAllAsync, CancellationToken.None);
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var text = await ReceiveAsync(stopping).ConfigureAwait(false);
                // Null covers a close frame as well as a binary or oversized message; each ends
                // the connection.
                if (text is null)
                    break;
                try
                {
                    await HandleAsync(text).ConfigureAwait(false);
                }
                catch (Exception e) when (e is Npgsql.NpgsqlException or TimeoutException or InvalidOperationException)
                {
                    // The database is out of reach for now: the request is refused, the socket and its seat stay.
                    _logger.LogWarning(e, "A table request of {Uid} failed", Uid);
                    Refuse(TableLobby.UNAVAILABLE);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The line dropped; the seat stays.
        }
        finally
        {
            _host.Gone(this);
            // The local keeps the table being left, since _table may change before the posted
            // action runs.
            if (_table is { } table)
                table.Loop.Post(() => table.Stand(this));
            // Completing the writer lets SendAllAsync send what is queued and finish; with the
            // channel left open, the await below could wait forever. Later writes fail quietly.
            _out.Writer.TryComplete();
            await sending.ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Requests are counted by address until sign-in and by uid after it; the "address:" prefix
    /// keeps the two kinds of key apart.
    /// </summary>
    private async Task HandleAsync(string text)
    {
        // Counted before it is read, as on the other socket: a flood of moves costs what a flood of requests does.
        if (!_host.Requests.TryTake(Uid.Length > 0 ? Uid : "address:" + _address))
        {
            Refuse(TableLobby.TOO_MANY);
            return;
        }

        JsonObject message;
        try
        {
            // Valid JSON that is not an object, such as [1] or null, takes the same refusal as
            // broken JSON.
            message = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (JsonException)
        {
            Refuse(TableLobby.INVALID);
            return;
        }

        if (message.ContainsKey("type"))
        {
            // Stays null when the text cannot be read as a client message, which leads to the
            // default case and its refusal.
            ClientMessage? request = null;
            try
            {
                request = OnlineJson.ReadClientMessage(text);
            }
            catch (JsonException)
            {
            }

            switch (request)
            {
                case MoveRequest move when _table is { } table:
                    table.Loop.Post(() => table.Move(this, move));
                    break;
                case SayRequest say when _table is { } table:
                    // A key outside the catalogue, or past the seat's allowance, reaches nobody; the sender is not told.
                    table.Loop.Post(() => table.Say(this, say));
                    break;
                // Play without a table is dropped without a refusal: a move may arrive just after
                // Ended has cleared _table.
                case MoveRequest or SayRequest:
                    break;
                default:
                    Refuse(TableLobby.INVALID);
                    break;
            }

            return;
        }

        // A missing or non-string op becomes "", which matches no request and ends in a refusal.
        var op = message[TableLobby.OP] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";
        if (op == TableLobby.SIGN_IN)
        {
            var token = message[TableLobby.TOKEN] is JsonValue t && t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : null;
            // An empty token, or one of 129 characters or more, is refused without a lookup.
            var uid = token is { Length: > 0 and <= 128 } ? await _host.UidOfTokenAsync(token).ConfigureAwait(false) : null;
            // Signing in again as the same account is accepted; changing account takes a new
            // socket.
            if (uid is null || (Uid.Length > 0 && uid != Uid))
            {
                Refuse(TableLobby.NOT_SIGNED_IN);
                return;
            }

            Uid = uid;
            Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.SIGNED_IN, [TableLobby.UID] = uid });
            return;
        }

        if (Uid.Length == 0)
        {
            Refuse(TableLobby.NOT_SIGNED_IN);
            return;
        }

        // A case whose guard fails, such as START without a table or a choice that
        // MatchChoice.From rejects, falls to the default and is refused as invalid.
        switch (op)
        {
            case TableLobby.QUICK_MATCH when MatchChoice.From(message) is { } choice:
                await _host.QuickMatchAsync(this, choice).ConfigureAwait(false);
                break;
            case TableLobby.CANCEL:
                await _host.CancelAsync(this).ConfigureAwait(false);
                break;
            case TableLobby.CREATE_PRIVATE when MatchChoice.From(message) is { } choice:
                await _host.CreatePrivateAsync(this, choice).ConfigureAwait(false);
                break;
            case TableLobby.JOIN when message[TableLobby.CODE] is JsonValue code && code.GetValueKind() == JsonValueKind.String:
                await _host.JoinAsync(this, code.GetValue<string>()).ConfigureAwait(false);
                break;
            case TableLobby.SIT when message[TableLobby.TABLE] is JsonValue table && table.GetValueKind() == JsonValueKind.String:
                await _host.SitAsync(this, table.GetValue<string>()).ConfigureAwait(false);
                break;
            case TableLobby.START when _table is { } waiting:
                await _host.StartPrivateAsync(this, waiting).ConfigureAwait(false);
                break;
            default:
                Refuse(TableLobby.INVALID);
                break;
        }
    }

    // Called on the table's loop.
    public void Send(TableMessage message) => _out.Writer.TryWrite(OnlineJson.Write(message));

    public void Enqueue(JsonObject message) => _out.Writer.TryWrite(message.ToJsonString());

    public void Refuse(string reason) => Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.REFUSED, [TableLobby.REASON] = reason });

    /// <summary>Sat at <paramref name="table"/> (seat −1 while a private table waits for its start); on the table's loop.</summary>
    public void Seated(HostedTable table, int seat)
    {
        // The table it leaves may run on another loop: its own loop lets the socket go.
        if (_table is { } old && old != table)
            old.Loop.Post(() => old.Stand(this));
        // Set before the answer is queued, so a move sent in reply to SEATED finds its table.
        _table = table;
        Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.SEATED, [TableLobby.TABLE] = table.Id, [TableLobby.SEAT] = seat });
    }

    /// <summary>
    /// Clears only the given table: if the socket has moved from A to B, a late Ended from A must
    /// not take B away.
    /// </summary>
    public void Leave(HostedTable table)
    {
        if (_table == table)
            _table = null;
    }

    public void Waiting(TableRow row, int seated) => Enqueue(new JsonObject
    {
        [TableLobby.OP] = TableLobby.WAITING,
        [TableLobby.TABLE] = row.Id,
        [TableLobby.CODE] = row.Code,
        [TableLobby.SEATED_COUNT] = seated,
        [TableLobby.PLAYERS] = row.Choice.Players,
    });

    /// <summary>
    /// Leaves first, so moves that come after the end are dropped and not posted to the finished
    /// table.
    /// </summary>
    public void Ended(HostedTable table, long payout, long bet)
    {
        Leave(table);
        Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.ENDED, [TableLobby.TABLE] = table.Id, [TableLobby.BET] = bet, [TableLobby.PAYOUT] = payout });
    }

    public void Voided(HostedTable table)
    {
        Leave(table);
        Enqueue(new JsonObject { [TableLobby.OP] = TableLobby.VOID, [TableLobby.TABLE] = table.Id });
    }

    /// <summary>
    /// A WebSocket allows one outstanding send at a time; this single loop keeps to that and
    /// preserves the queue's order.
    /// </summary>
    private async Task SendAllAsync()
    {
        try
        {
            await foreach (var text in _out.Reader.ReadAllAsync().ConfigureAwait(false))
                await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            // The exception stops here, so the await in RunAsync's finally block does not throw
            // for a dropped line.
            _logger.LogDebug("Table socket of {Uid} closed while sending", Uid);
        }
    }

    private async Task<string?> ReceiveAsync(CancellationToken stopping)
    {
        using var message = new MemoryStream();
        while (true)
        {
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(), stopping).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            // Checked before the piece is stored: four full reads of 4096 bytes make exactly 16384
            // and pass, one byte more ends the connection.
            if (result.MessageType != WebSocketMessageType.Text || message.Length + result.Count > MAX_MESSAGE_BYTES)
                return null;
            message.Write(_buffer, 0, result.Count);
            // Decoded only when complete, since a multi-byte character can be split between two
            // pieces. GetBuffer may be longer than the content, hence the explicit length.
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
    }
}
