using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Durak.Backend.Remote;

/// <summary>One open socket to the server: requests matched to answers by id, deliveries handed on as they come.</summary>
internal sealed class RemoteConnection : IDisposable
{
    private readonly ClientWebSocket _socket;
    private readonly System.Threading.Channels.Channel<byte[]> _outgoing = System.Threading.Channels.Channel.CreateUnbounded<byte[]>(new() { SingleReader = true });
    private readonly ConcurrentDictionary<long, Pending> _pending = new();
    private readonly Action<long, JsonObject> _onEvent;
    private readonly TimeSpan _requestTimeout;
    private readonly CancellationTokenSource _closing = new();
    private long _nextId;
    private Task _receive = Task.CompletedTask;

    private RemoteConnection(ClientWebSocket socket, Action<long, JsonObject> onEvent, TimeSpan requestTimeout)
    {
        _socket = socket;
        _onEvent = onEvent;
        _requestTimeout = requestTimeout;
    }

    /// <summary>Ends when the socket is lost or closed; every request still waiting has failed by then.</summary>
    public Task Closed => _receive;

    /// <summary>True once the socket's session was signed in to the current account.</summary>
    public bool SignedIn { get; set; }

    public static async Task<RemoteConnection> OpenAsync(Uri address, TimeSpan timeout, Action<long, JsonObject> onEvent, TimeSpan requestTimeout, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(10);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            await socket.ConnectAsync(address, limit.Token).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var connection = new RemoteConnection(socket, onEvent, requestTimeout);
        // The loops live as long as the connection, not as long as the connect call's token.
        connection._receive = Task.Run(connection.ReceiveLoop, CancellationToken.None);
        _ = Task.Run(connection.SendLoop, CancellationToken.None);
        _ = Task.Run(connection.WatchTimeouts, CancellationToken.None);
        return connection;
    }

    /// <summary>Sends one request and yields its answer's value; faults with the server's error, or Unavailable when the socket is lost.</summary>
    public Task<JsonNode?> RequestAsync(JsonObject message)
    {
        var answer = new TaskCompletionSource<JsonNode?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Send(message, (value, error) =>
        {
            if (error is null)
                answer.TrySetResult(value);
            else
                answer.TrySetException(error);
        });
        return answer.Task;
    }

    /// <summary>
    /// Queues one request, here on the caller's thread so requests leave in the order they were made.
    /// <paramref name="onAnswer"/> runs once, on the socket's reading thread in the order answers arrive (so what
    /// it posts keeps the server's order), or where the failure is noticed.
    /// </summary>
    public void Send(JsonObject message, Action<JsonNode?, BackendException?> onAnswer)
    {
        var id = Interlocked.Increment(ref _nextId);
        message[Protocol.ID] = id;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        if (bytes.Length > Protocol.MAX_MESSAGE_BYTES)
        {
            onAnswer(null, new BackendException(BackendErrorCode.InvalidArgument, $"Invalid value: the request takes {bytes.Length} bytes, more than the {Protocol.MAX_MESSAGE_BYTES} a message may"));
            return;
        }

        _pending[id] = new Pending(onAnswer, Environment.TickCount64);
        if (_closing.IsCancellationRequested || !_outgoing.Writer.TryWrite(bytes))
            Fail(id);
    }

    /// <summary>Sends a message nobody waits for (a listener given up); lost with the socket.</summary>
    public async Task SendAndForgetAsync(JsonObject message)
    {
        try
        {
            _ = await RequestAsync(message).ConfigureAwait(false);
        }
        catch (BackendException)
        {
        }
    }

    public void Abort()
    {
        _outgoing.Writer.TryComplete();
        _closing.Cancel();
        _socket.Abort();
    }

    public void Dispose()
    {
        Abort();
        _socket.Dispose();
    }

    public static BackendException Lost() => new(BackendErrorCode.Unavailable, "The backend cannot be reached: the connection was lost");

    private void Fail(long id)
    {
        if (_pending.TryRemove(id, out var pending))
            pending.OnAnswer(null, Lost());
    }

    private sealed record Pending(Action<JsonNode?, BackendException?> OnAnswer, long SentAt);

    // A server that does not answer is as good as gone: start over on a new socket.
    private async Task WatchTimeouts()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Clamp(_requestTimeout.TotalMilliseconds / 4, 10, 1000)));
        try
        {
            while (await timer.WaitForNextTickAsync(_closing.Token).ConfigureAwait(false))
            {
                var now = Environment.TickCount64;
                if (_pending.Values.Any(p => now - p.SentAt > _requestTimeout.TotalMilliseconds))
                {
                    Abort();
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task SendLoop()
    {
        try
        {
            await foreach (var bytes in _outgoing.Reader.ReadAllAsync(_closing.Token).ConfigureAwait(false))
                await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, _closing.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            Abort();
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[Protocol.MAX_MESSAGE_BYTES + 1];
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                var length = 0;
                bool end;
                do
                {
                    if (length >= buffer.Length)
                        throw new WebSocketException("The server sent a message larger than a message may be");
                    var result = await _socket.ReceiveAsync(buffer.AsMemory(length), _closing.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    length += result.Count;
                    end = result.EndOfMessage;
                }
                while (!end);

                Handle(JsonNode.Parse(buffer.AsSpan(0, length)) as JsonObject);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException or JsonException)
        {
            // Lost: every waiting request fails below and the backend starts over.
        }
        finally
        {
            _closing.Cancel();
            foreach (var id in _pending.Keys)
                Fail(id);
        }
    }

    private void Handle(JsonObject? message)
    {
        if (message is null)
            return;
        if (message[Protocol.EVENT] is JsonValue listener && listener.TryGetValue(out long listenerId))
        {
            _onEvent(listenerId, message);
            return;
        }

        if (message[Protocol.ID] is not JsonValue idValue || !idValue.TryGetValue(out long id) || !_pending.TryRemove(id, out var answer))
            return;
        var error = ErrorOf(message);
        answer.OnAnswer(error is null ? message[Protocol.VALUE]?.DeepClone() : null, error);
    }

    /// <summary>The error a message carries, as the backend's exception; null when it carries none.</summary>
    public static BackendException? ErrorOf(JsonObject message)
    {
        if (message[Protocol.ERROR] is not JsonObject error)
            return null;
        var code = error[Protocol.CODE] is JsonValue c && c.TryGetValue(out string? name) && Enum.TryParse<BackendErrorCode>(name, out var parsed)
            ? parsed
            : BackendErrorCode.Internal;
        var text = error[Protocol.MESSAGE] is JsonValue m && m.TryGetValue(out string? said) ? said : "The server refused the request";
        return new BackendException(code, text);
    }
}
