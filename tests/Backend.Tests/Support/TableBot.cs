using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using BaseDurak;
using BaseDurak.AI;
using Durak.Online;
using Durak.Server.Tables;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Backend.Tests.Support;

/// <summary>
/// A person's client of the table socket, played by the strong computer opponent from the seat's own messages
/// only, over the real wire: its lobby answers are kept in order, the table's messages build its picture on a
/// loop of its own, and every move it makes is a request the server's room judges.
/// </summary>
internal sealed class TableBot : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly LoopThread _loop;
    private readonly Channel<string> _out = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<JsonObject> _lobby = [];
    private readonly CancellationTokenSource _stopping = new();
    private Task _receiving = Task.CompletedTask;
    private Task _sending = Task.CompletedTask;
    private StrongOpponent? _opponent;

    private readonly bool _plays;

    private TableBot(string uid, string token, double clockScale, bool plays)
    {
        _plays = plays;
        Uid = uid;
        Token = token;
        _loop = new LoopThread("bot " + uid[..6], new ScaledClock(clockScale), NullLogger.Instance);
        Client = new TableClient(_loop.Loop.Clock);
        Client.Received += message =>
        {
            Messages.Add(message);
            if (message is SeatsFinished finished)
                Finishes.Add(finished.Seats);
        };
    }

    public string Uid { get; }

    public string Token { get; }

    /// <summary>The seat's picture and its messages; read them on the bot's loop or once it is quiet.</summary>
    public TableClient Client { get; }

    public List<TableMessage> Messages { get; } = [];

    /// <summary>The groups that went out together, in the bot's numbering (it is seat 0).</summary>
    public List<IReadOnlyList<int>> Finishes { get; } = [];

    /// <summary>Every text the server sent, to look for cards the seat may not know.</summary>
    public List<string> Wire { get; } = [];

    public bool GameOver => Client.Picture?.GameOver == true;

    /// <param name="plays">False for a client that only listens: the room's turn timer moves for it.</param>
    public static async Task<TableBot> Connect(Uri address, string uid, string token, double clockScale, bool plays = true)
    {
        var bot = new TableBot(uid, token, clockScale, plays);
        await bot.OpenAsync(address);
        return bot;
    }

    private async Task OpenAsync(Uri address)
    {
        await _socket.ConnectAsync(address, _stopping.Token);
        _receiving = Task.Run(ReceiveAllAsync);
        _sending = Task.Run(SendAllAsync);
        await Ask(new JsonObject { [TableLobby.OP] = TableLobby.SIGN_IN, [TableLobby.TOKEN] = Token }, TableLobby.SIGNED_IN);
    }

    /// <summary>Sends a lobby request and waits for the first answer of one of <paramref name="ops"/> after it.</summary>
    public async Task<JsonObject> Ask(JsonObject request, params string[] ops)
    {
        int seen;
        lock (_lobby)
            seen = _lobby.Count;
        _out.Writer.TryWrite(request.ToJsonString());
        return await Next(seen, ops);
    }

    /// <summary>The first lobby message of one of <paramref name="ops"/> from index <paramref name="from"/> on.</summary>
    public async Task<JsonObject> Next(int from, params string[] ops)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            lock (_lobby)
            {
                for (var i = from; i < _lobby.Count; i++)
                {
                    if (ops.Contains((string?)_lobby[i][TableLobby.OP]))
                        return _lobby[i];
                }
            }

            await Task.Delay(10);
        }

        lock (_lobby)
            throw new TimeoutException($"No {string.Join("/", ops)} came; the lobby said: {string.Join(" ", _lobby.Select(m => m.ToJsonString()))}");
    }

    /// <summary>The latest lobby message of <paramref name="op"/>, or null.</summary>
    public JsonObject? Last(string op)
    {
        lock (_lobby)
            return _lobby.LastOrDefault(m => (string?)m[TableLobby.OP] == op);
    }

    public int LobbyCount
    {
        get
        {
            lock (_lobby)
                return _lobby.Count;
        }
    }

    public static JsonObject Choice(string op, int league, int players, DeckType deck = DeckType.Short24, bool transfer = true, bool throwIn = true) => new()
    {
        [TableLobby.OP] = op,
        [TableLobby.LEAGUE] = league,
        [TableLobby.PLAYERS] = players,
        [TableLobby.DECK] = deck.ToString(),
        [TableLobby.TRANSFER] = transfer,
        [TableLobby.THROW_IN] = throwIn,
    };

    /// <summary>Says a phrase or shows an emotion at the table, as the game's phrase button does.</summary>
    public void Say(string key) => _out.Writer.TryWrite(OnlineJson.Write(new SayRequest(key)));

    /// <summary>Sits at a table of the instance this bot is connected to.</summary>
    public Task<JsonObject> Sit(string table) => Ask(new JsonObject { [TableLobby.OP] = TableLobby.SIT, [TableLobby.TABLE] = table }, TableLobby.SEATED, TableLobby.REFUSED);

    /// <summary>Waits until the seat has heard the game end.</summary>
    public async Task WaitForGameOver(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!OnLoop(() => GameOver))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The game of {Uid} did not end; it heard {OnLoop(() => Messages.Count)} messages");
            await Task.Delay(20);
        }
    }

    /// <summary>Reads the bot's state on its loop.</summary>
    public T OnLoop<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() => done.SetResult(read()));
        return done.Task.GetAwaiter().GetResult();
    }

    private void Take(TableMessage message)
    {
        // The opponent is built from the first snapshot, before the deal, so it hears the game whole.
        if (message is TableSnapshot snapshot && _opponent is null && _plays)
        {
            var context = new RoomContext(_loop.Loop.Tasks, NullLogger.Instance, new Random(Uid.GetHashCode(StringComparison.Ordinal)));
            var room = new RemoteRoom(m => _out.Writer.TryWrite(OnlineJson.Write(m)));
            _opponent = new StrongOpponent(0, snapshot.Players, room, snapshot.Transfer, snapshot.ThrowIn, context);
            Client.Receiver = _opponent;
        }

        Client.Send(message);
    }

    private async Task ReceiveAllAsync()
    {
        var buffer = new byte[8192];
        using var message = new MemoryStream();
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, _stopping.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                lock (_lobby)
                    Wire.Add(text);
                var node = (JsonObject)JsonNode.Parse(text)!;
                if (node.ContainsKey("type"))
                {
                    var table = OnlineJson.ReadTableMessage(text);
                    _loop.Post(() => Take(table));
                }
                else
                {
                    lock (_lobby)
                        _lobby.Add(node);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    private async Task SendAllAsync()
    {
        try
        {
            await foreach (var text in _out.Reader.ReadAllAsync(_stopping.Token))
                await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stopping.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        await _receiving;
        await _sending;
        _socket.Dispose();
        var destroyed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _loop.Post(() =>
        {
            _opponent?.OnDestroy();
            destroyed.SetResult();
        });
        // A loop busy in a long search on a loaded machine is let go all the same.
        await Task.WhenAny(destroyed.Task, Task.Delay(TimeSpan.FromSeconds(5)));
        _loop.Dispose();
        _stopping.Dispose();
    }
}
