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
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonNode?>> _pending = new();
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
        connection._receive = Task.Run(connection.ReceiveLoop);
        return connection;
    }

    /// <summary>Sends one request and yields its answer's value; faults with the server's error, or Unavailable when the socket is lost.</summary>
    public async Task<JsonNode?> RequestAsync(JsonObject message)
    {
        var id = Interlocked.Increment(ref _nextId);
        message[Protocol.ID] = id;
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        if (bytes.Length > Protocol.MAX_MESSAGE_BYTES)
            throw new BackendException(BackendErrorCode.InvalidArgument, $"Invalid value: the request takes {bytes.Length} bytes, more than the {Protocol.MAX_MESSAGE_BYTES} a message may");
        var answer = new TaskCompletionSource<JsonNode?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending[id] = answer;
        if (_closing.IsCancellationRequested)
            Fail(id);
        try
        {
            await _sendLock.WaitAsync().ConfigureAwait(false);
            try
            {
                await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, _closing.Token).ConfigureAwait(false);
            }
            finally
            {
                _sendLock.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            Abort();
            Fail(id);
        }

        try
        {
            return await answer.Task.WaitAsync(_requestTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A server that does not answer is as good as gone: start over on a new socket.
            Abort();
            throw Lost();
        }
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
        if (_pending.TryRemove(id, out var answer))
            answer.TrySetException(Lost());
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
        if (ErrorOf(message) is { } error)
            answer.TrySetException(error);
        else
            answer.TrySetResult(message[Protocol.VALUE]?.DeepClone());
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
