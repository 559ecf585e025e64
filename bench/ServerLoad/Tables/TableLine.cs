using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Durak.Online;

namespace Durak.ServerLoad.Tables;

/// <summary>
/// One table socket of a simulated player: texts go out in order, every text that comes in is handed to
/// <see cref="Received"/> on the receiving task (in order), and the lobby's answers are kept to be waited for.
/// </summary>
internal sealed class TableLine : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<string> _out = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly List<JsonObject> _lobby = [];
    private readonly CancellationTokenSource _stopping = new();
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _receiving = Task.CompletedTask;
    private Task _sending = Task.CompletedTask;

    private TableLine(Uri address) => Address = address;

    public Uri Address { get; }

    /// <summary>Every text in, raw, then parsed: the lobby's op messages, or a table message; with the line it came on.</summary>
    public Action<TableLine, string, TableMessage?>? Received { get; set; }

    /// <summary>Completes when the line dropped or was closed.</summary>
    public Task Closed => _closed.Task;

    public bool IsClosed => _closed.Task.IsCompleted;

    /// <summary>A line signed in with <paramref name="token"/>, or null when the instance did not take it.</summary>
    public static async Task<TableLine?> OpenAsync(Uri address, string token, Action<TableLine, string, TableMessage?>? received, CancellationToken stop)
    {
        var line = new TableLine(address) { Received = received };
        try
        {
            using var connect = CancellationTokenSource.CreateLinkedTokenSource(stop);
            connect.CancelAfter(TimeSpan.FromSeconds(10));
            await line._socket.ConnectAsync(address, connect.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException)
        {
            await line.DisposeAsync();
            return null;
        }

        line._receiving = Task.Run(line.ReceiveAllAsync, CancellationToken.None);
        line._sending = Task.Run(line.SendAllAsync, CancellationToken.None);
        var answer = await line.Ask(new JsonObject { [TableLobby.OP] = TableLobby.SIGN_IN, [TableLobby.TOKEN] = token }, TimeSpan.FromSeconds(30), TableLobby.SIGNED_IN, TableLobby.REFUSED);
        if ((string?)answer?[TableLobby.OP] != TableLobby.SIGNED_IN)
        {
            await line.DisposeAsync();
            return null;
        }

        return line;
    }

    public void Send(string text) => _out.Writer.TryWrite(text);

    public int LobbyCount
    {
        get
        {
            lock (_lobby)
                return _lobby.Count;
        }
    }

    /// <summary>Sends a lobby request and waits for the first answer of one of <paramref name="ops"/> after it; null when the line dropped or time ran out.</summary>
    public Task<JsonObject?> Ask(JsonObject request, TimeSpan timeout, params string[] ops)
    {
        var from = LobbyCount;
        Send(request.ToJsonString());
        return Next(from, timeout, ops);
    }

    /// <summary>The first lobby message of one of <paramref name="ops"/> from index <paramref name="from"/> on, matching <paramref name="where"/>.</summary>
    public async Task<JsonObject?> Next(int from, TimeSpan timeout, string[] ops, Func<JsonObject, bool>? where = null)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_lobby)
            {
                for (var i = from; i < _lobby.Count; i++)
                {
                    if (ops.Contains((string?)_lobby[i][TableLobby.OP]) && (where is null || where(_lobby[i])))
                        return _lobby[i];
                }
            }

            if (IsClosed || DateTime.UtcNow > deadline)
                return null;
            await Task.WhenAny(Task.Delay(10), Closed);
        }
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
                var node = JsonNode.Parse(text) as JsonObject;
                if (node is not null && node.ContainsKey("type"))
                {
                    Received?.Invoke(this, text, OnlineJson.ReadTableMessage(text));
                }
                else
                {
                    Received?.Invoke(this, text, null);
                    if (node is not null)
                    {
                        lock (_lobby)
                            _lobby.Add(node);
                    }
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            _closed.TrySetResult();
        }
    }

    private async Task SendAllAsync()
    {
        try
        {
            await foreach (var text in _out.Reader.ReadAllAsync(_stopping.Token))
                await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stopping.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                using var close = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, close.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
            }
        }

        await _stopping.CancelAsync();
        _out.Writer.TryComplete();
        await _receiving;
        await _sending;
        _closed.TrySetResult();
        _socket.Dispose();
        _stopping.Dispose();
    }
}
