/*
 * Runs the server side of one WebSocket: reads JSON requests, carries them out through the tree
 * service, and pushes new values to the paths the client listens on. RunAsync is the main flow,
 * receiving a message, turning it into one answer in HandleAsync and sending that before it reads
 * the next. RefreshAsync is the second way in, called from outside that loop when data changes, so
 * the two can overlap. One semaphore guards the listener table and the state of its entries, the
 * other keeps frames from being sent at the same time. The account is fixed by the first
 * successful sign-in and is what later requests run as.
 */
using System.Buffers;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Remote;
using Durak.Backend.Rules;
using Durak.Backend.Shared;
using Durak.Backend.Store;

namespace Durak.Server.Hub;

/// <summary>
/// One client's socket: its requests answered one at a time in the order sent, and its listeners' values
/// pushed as they change. The account is the token's, named by nothing else the client sends.
/// </summary>
// The two locks never hand out a wait handle, so there is nothing for a Dispose to free; deliveries that
// end after the socket closed may still release them.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "SemaphoreSlim used as a lock only")]
internal sealed class Session
{
    private readonly WebSocket _socket;
    private readonly TreeService _service;
    private readonly ChangeHub _hub;
    private readonly ServerOptions _options;
    private readonly RateLimits _requests;
    /// <summary>
    /// Same type as the request limiter, so the constructor's argument order matters. This one is
    /// keyed by the bare address and is consulted only through the callback given to the service at
    /// sign-in.
    /// </summary>
    private readonly RateLimits _signUps;
    private readonly SocketCounts _sockets;
    private readonly string _address;
    private readonly ILogger _logger;
    /// <summary>
    /// A WebSocket allows one outstanding send at a time, while answers and pushed values come from
    /// flows that can overlap.
    /// </summary>
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    /// <summary>
    /// Held across reads and pushes, not just dictionary access, so a listener cannot be added,
    /// replaced or removed in the middle of a refresh pass.
    /// </summary>
    private readonly SemaphoreSlim _listenLock = new(1, 1);
    private readonly Dictionary<long, Listener> _listeners = [];
    private readonly string _anonymousKey;
    /// <summary>
    /// Reused for each receive. Only the request loop touches it, and the bytes are decoded or
    /// copied out before the next receive overwrites them.
    /// </summary>
    private readonly byte[] _buffer = new byte[4096];
    /// <summary>
    /// Null until sign-in succeeds, and never changed to another account afterwards.
    /// </summary>
    private volatile string? _uid;
    /// <summary>
    /// Set only when the account has no connection slot left; RunAsync reads it after the answer
    /// has gone out.
    /// </summary>
    private string? _closeReason;

    public Session(WebSocket socket, TreeService service, ChangeHub hub, ServerOptions options, RateLimits requests, RateLimits signUps, SocketCounts sockets,
        string address, ILogger logger)
    {
        _sockets = sockets;
        _socket = socket;
        _service = service;
        _hub = hub;
        _options = options;
        _requests = requests;
        _signUps = signUps;
        _address = address;
        _logger = logger;
        // Before sign-in the address is what the requests are counted by: one key a client machine, not one a socket.
        _anonymousKey = "address:" + address;
    }

    /// <summary>The hub's buckets this session is filed under; touched only while the listeners' lock is held.</summary>
    public HashSet<string> Buckets { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Serves the socket until the server stops, the client closes, a close reason is set or the
    /// socket fails. Failures of a request become answers inside HandleAsync, so the exceptions
    /// caught here come from receiving or sending.
    /// </summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        _hub.Add(this);
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var text = await ReceiveAsync(stopping).ConfigureAwait(false);
                // Null means ReceiveAsync has already sent the close frame.
                if (text is null)
                    return;
                var answer = await HandleAsync(text).ConfigureAwait(false);
                await SendAsync(answer).ConfigureAwait(false);
                // Checked after the send, so the client gets the error answer to its request
                // before the socket closes.
                if (_closeReason is { } reason)
                {
                    await CloseAsync(WebSocketCloseStatus.PolicyViolation, reason).ConfigureAwait(false);
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away; its listeners go with it.
        }
        finally
        {
            _hub.Remove(this);
            // Gives back the slot taken in SignInAsync. The account is stored only after a slot
            // was granted, and signing in again takes no second one, so one release matches one
            // grant.
            if (_uid is { } uid && _closeReason is null)
                _sockets.CloseForAccount(uid);
        }
    }

    /// <summary>Closes a socket that is not let in, with the reason.</summary>
    public static async Task RefuseAsync(WebSocket socket, string reason)
    {
        // Closing the output sends the close frame without waiting for the peer's reply; the limit
        // keeps a stalled client from holding the caller for longer than two seconds.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    /// <summary>Reads the listeners whose value may have changed (all when null) and pushes those that did.</summary>
    public async Task RefreshAsync(IReadOnlyCollection<DbPath>? changed, CommittedValues? known = null)
    {
        // Also keeps the dictionary unchanged while it is enumerated, across the awaits in the
        // loop.
        await _listenLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Shares one read among listeners of the same path within this pass. An absent value
            // is kept too, as a null text, so it is not read twice.
            var values = new Dictionary<DbPath, (string? Json, long Read)>();
            foreach (var (id, listener) in _listeners)
            {
                if (changed is not null && !changed.Any(listener.Path.Overlaps))
                    continue;
                string? json;
                try
                {
                    if (known is not null && known.Values.TryGetValue(listener.Path, out json))
                    {
                        // A value delivered since, read after this commit or from a later one, is newer.
                        if (known.Committed <= listener.Seen)
                            continue;
                        // With Seen at 700, a commit stamped 500 is skipped, while one stamped 900
                        // is taken and moves Seen to 900. Refreshes that arrive out of order
                        // therefore cannot put an older value back.
                        listener.Seen = known.Committed;
                    }
                    else
                    {
                        if (!values.TryGetValue(listener.Path, out var read))
                        {
                            // Stamped before the read starts. A stamp taken afterwards would claim
                            // commits that landed during the read but may be missing from its
                            // result, and their values would then be skipped as old.
                            var started = System.Diagnostics.Stopwatch.GetTimestamp();
                            values[listener.Path] = read = ((await _service.ReadCommittedAsync(listener.Path).ConfigureAwait(false))?.ToJsonString(), started);
                        }

                        json = read.Json;
                        listener.Seen = Math.Max(listener.Seen, read.Read);
                    }
                }
                catch (BackendException e) when (e.Code == BackendErrorCode.DataLoss)
                {
                    // The client is told of damage once, not on every pass. Clearing Delivered
                    // makes the next readable value go out even if it equals the last one sent,
                    // which tells the client that the path works again.
                    if (!listener.Damaged)
                    {
                        listener.Damaged = true;
                        listener.Delivered = false;
                        await TrySendAsync(ErrorMessage(Protocol.EVENT, id, e)).ConfigureAwait(false);
                    }

                    continue;
                }
                catch (BackendException e)
                {
                    // The listener's delivery state stays as it was, so a later refresh covering
                    // its path tries again; the client is not told.
                    _logger.LogWarning("Listener of {Path} could not be read: {Error}", listener.Path, e.Message);
                    continue;
                }

                listener.Damaged = false;
                // A null LastJson can mean that nothing was sent or that an absent value was sent;
                // Delivered tells the two apart. The comparison is of JSON text.
                if (listener.Delivered && listener.LastJson == json)
                    continue;
                listener.Delivered = true;
                listener.LastJson = json;
                await TrySendAsync(new JsonObject { [Protocol.EVENT] = id, [Protocol.VALUE] = Parse(json) }).ConfigureAwait(false);
            }
        }
        finally
        {
            _listenLock.Release();
        }
    }

    /// <summary>
    /// Turns one message into one answer, whether it succeeds or fails. The id stays null until it
    /// has been read, so an error before that point is answered with a null id.
    /// </summary>
    private async Task<JsonObject> HandleAsync(string text)
    {
        JsonNode? id = null;
        try
        {
            // Counted before it is read: a malformed message costs the sender as much as a request.
            var allowed = _requests.TryTake(_uid ?? _anonymousKey);
            if (JsonNode.Parse(text) is not JsonObject message)
                throw Invalid("a request is a JSON object");
            // Cloned because a JsonNode can have only one parent: the original belongs to the
            // request and could not be placed in the answer.
            id = message[Protocol.ID] is JsonValue idValue && idValue.GetValueKind() == JsonValueKind.Number ? idValue.DeepClone() : throw Invalid("a request needs a numeric \"id\"");
            var op = Text(message, Protocol.OP);
            // Refused only here, though counted earlier, so that the refusal carries the request's
            // id.
            if (!allowed)
                throw new BackendException(BackendErrorCode.ResourceExhausted, $"Too many requests: at most {_options.RequestsPerSecond} a second");
            var value = await RunAsync(op, message).ConfigureAwait(false);
            return new JsonObject { [Protocol.ID] = id, [Protocol.VALUE] = value };
        }
        catch (BackendException e)
        {
            return ErrorMessage(Protocol.ID, id, e);
        }
        catch (Exception e) when (e is ArgumentException or JsonException or InvalidOperationException or FormatException)
        {
            // Covers JSON that does not parse, and also these exception types when they come from
            // the operation itself.
            return ErrorMessage(Protocol.ID, id, Invalid(e.Message));
        }
        catch (Exception e)
        {
            // The details go to the log; the client gets only a fixed text.
            _logger.LogError(e, "Request failed");
            return ErrorMessage(Protocol.ID, id, new BackendException(BackendErrorCode.Internal, "The request failed on the server"));
        }
    }

    /// <summary>
    /// Carries out one operation and returns the answer's value; null is a normal result, as for a
    /// set or an unlisten. Before sign-in the service is given a null account, and the decision on
    /// what that may do is left to it and to the access rules.
    /// </summary>
    private async Task<JsonNode?> RunAsync(string op, JsonObject message)
    {
        switch (op)
        {
            case Protocol.PING:
                return true;
            case Protocol.SIGN_IN:
                return await SignInAsync(message[Protocol.TOKEN]).ConfigureAwait(false);
            case Protocol.GET:
                return await _service.ReadAsync(_uid, PathOf(message)).ConfigureAwait(false);
            case Protocol.SET:
                await _service.WriteAsync(_uid, PathOf(message), ClientValues.Canonical(message[Protocol.VALUE])).ConfigureAwait(false);
                return null;
            case Protocol.INCREMENT:
                if (message[Protocol.DELTA] is not JsonValue delta || !AccessRules.TryGetInteger(delta, out var by))
                    throw Invalid("\"delta\" takes an integer");
                return await _service.IncrementAsync(_uid, PathOf(message), by).ConfigureAwait(false);
            case Protocol.CALL:
                var data = message[Protocol.DATA] as JsonObject ?? throw Invalid("\"data\" takes an object");
                return await _service.CallAsync(_uid, Text(message, Protocol.NAME), Text(message, Protocol.REGION), (JsonObject)ClientValues.Canonical(data)!).ConfigureAwait(false);
            case Protocol.LISTEN:
                return await ListenAsync(Number(message, Protocol.LISTENER), PathOf(message)).ConfigureAwait(false);
            case Protocol.UNLISTEN:
                await UnlistenAsync(Number(message, Protocol.LISTENER)).ConfigureAwait(false);
                return null;
            default:
                throw Invalid($"unknown op '{op}'");
        }
    }

    private async Task<JsonNode> SignInAsync(JsonNode? tokenNode)
    {
        // A missing token or one that is not a string goes on as null instead of being refused
        // here.
        var token = tokenNode is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;
        var (uid, issued, _) = await _service.SignInAsync(token, () => _signUps.TryTake(_address)).ConfigureAwait(false);
        // Signing in again to the same account is allowed. A switch is refused because the slot
        // and the listeners' access checks belong to the first account.
        if (_uid is { } current && current != uid)
            throw new BackendException(BackendErrorCode.PermissionDenied, "This socket is signed in to another account");
        // Only the first sign-in takes a slot. On refusal the account stays null, so the end of
        // the session releases nothing.
        if (_uid is null && !_sockets.TryOpenForAccount(uid))
        {
            var reason = $"Too many connections for one account: at most {_sockets.PerAccount}";
            _closeReason = reason;
            throw new BackendException(BackendErrorCode.ResourceExhausted, reason);
        }

        _uid = uid;
        return new JsonObject { [Protocol.UID] = uid, [Protocol.TOKEN] = issued };
    }

    private async Task<JsonNode?> ListenAsync(long id, DbPath path)
    {
        // CheckRead returns the refusal instead of throwing it. This is where a listener's access
        // is decided; RefreshAsync reads committed values without an account.
        if (AccessRules.CheckRead(_uid, path) is { } refusal)
            throw refusal;
        if (path.IsInfo)
            throw Invalid("the connection flag is the client's own");
        await _listenLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Reusing an id replaces its listener and adds none, so it is allowed at the limit.
            // With a limit of 100 and 100 listeners open, a listen on an existing id passes and
            // one on a new id is refused.
            if (_listeners.Count >= _options.MaxListenersPerSocket && !_listeners.ContainsKey(id))
                throw new BackendException(BackendErrorCode.ResourceExhausted, $"At most {_options.MaxListenersPerSocket} listeners a socket");
            var listener = new Listener(path) { Seen = System.Diagnostics.Stopwatch.GetTimestamp() };
            _listeners[id] = listener;
            // Watched before the read, so a commit landing during the read still leads to a
            // refresh, which waits for the lock and then compares. Reading first would lose a
            // commit made between the read and the watch.
            _hub.Watch(this, path);
            var json = (await _service.ReadCommittedAsync(path).ConfigureAwait(false))?.ToJsonString();
            // The answer itself carries the first value, so a refresh pushes only what differs
            // from it.
            listener.Delivered = true;
            listener.LastJson = json;
            return Parse(json);
        }
        finally
        {
            _listenLock.Release();
        }
    }

    /// <summary>
    /// Waits for a running refresh pass to finish. Pushes are sent under the same lock, so none for
    /// this id follows the answer; an unknown id is no error.
    /// </summary>
    private async Task UnlistenAsync(long id)
    {
        await _listenLock.WaitAsync().ConfigureAwait(false);
        try
        {
            _listeners.Remove(id);
        }
        finally
        {
            _listenLock.Release();
        }
    }

    /// <summary>
    /// Returns one whole text message, or null once a close frame has been sent for a client's
    /// close, a binary message or one that is too long.
    /// </summary>
    private async Task<string?> ReceiveAsync(CancellationToken stopping)
    {
        // Most messages fit the socket's small buffer; a longer one grows a writer of its own, up to the limit.
        ArrayBufferWriter<byte>? longer = null;
        while (true)
        {
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(), stopping).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await CloseAsync(WebSocketCloseStatus.NormalClosure, "").ConfigureAwait(false);
                return null;
            }

            if (result.MessageType != WebSocketMessageType.Text)
            {
                await CloseAsync(WebSocketCloseStatus.InvalidMessageType, "Messages are JSON text").ConfigureAwait(false);
                return null;
            }

            if (result.EndOfMessage && longer is null)
                return Decode(_buffer.AsSpan(0, result.Count));
            longer ??= new ArrayBufferWriter<byte>();
            // Checked before the bytes are added, so the writer never grows past the limit; a
            // message of exactly the limit is accepted.
            if (longer.WrittenCount + result.Count > Protocol.MAX_MESSAGE_BYTES)
            {
                await CloseAsync(WebSocketCloseStatus.MessageTooBig, $"A message is at most {Protocol.MAX_MESSAGE_BYTES} bytes").ConfigureAwait(false);
                return null;
            }

            // A message of 10 000 bytes that fills the buffer each time arrives as 4096, 4096 and
            // 1808 bytes, and is decoded only when complete, since a character may be split
            // between two receives.
            longer.Write(_buffer.AsSpan(0, result.Count));
            if (result.EndOfMessage)
                return Decode(longer.WrittenSpan);
        }
    }

    // Text that is not UTF-8 is refused as the request it would have been, with the socket kept.
    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // The second argument makes invalid bytes throw; the shared Encoding.UTF8 would
            // quietly put replacement characters in their place.
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            // A valid JSON string but not an object, so HandleAsync counts it against the rate
            // limit and answers it as an invalid request.
            return "\"not UTF-8\"";
        }
    }

    /// <summary>
    /// Sends the close frame and ignores a socket that is already gone. The protocol allows a
    /// reason of at most 123 bytes in UTF-8, and the ArgumentException for a longer one is not
    /// caught here.
    /// </summary>
    private async Task CloseAsync(WebSocketCloseStatus status, string reason)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await _socket.CloseOutputAsync(status, reason, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    private async Task SendAsync(JsonObject message)
    {
        var bytes = Encoding.UTF8.GetBytes(message.ToJsonString());
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Not tied to the server's stopping token, because cancelling a send aborts the
            // WebSocket.
            await _socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>
    /// For pushes: a dead socket must not throw into whoever called RefreshAsync. The request loop
    /// uses SendAsync instead, where the same failure ends the session.
    /// </summary>
    private async Task TrySendAsync(JsonObject message)
    {
        try
        {
            await SendAsync(message).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            // The socket is closing; its session ends with it.
        }
    }

    /// <summary>
    /// The key says whether the error answers a request or reports on a listener. The id is cloned
    /// again because it may already sit in an answer whose construction failed.
    /// </summary>
    private static JsonObject ErrorMessage(string key, JsonNode? id, BackendException error) => new()
    {
        [key] = id?.DeepClone(),
        [Protocol.ERROR] = new JsonObject { [Protocol.CODE] = error.Code.ToString(), [Protocol.MESSAGE] = error.Message },
    };

    private static JsonObject ErrorMessage(string key, long id, BackendException error) => ErrorMessage(key, JsonValue.Create(id), error);

    private static JsonNode? Parse(string? json) => json is null ? null : JsonNode.Parse(json);

    private static DbPath PathOf(JsonObject message) => DbPath.Parse(Text(message, Protocol.PATH));

    /// <summary>
    /// A missing key, a JSON null and a value of another kind are refused alike.
    /// </summary>
    private static string Text(JsonObject message, string key) =>
        message[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : throw Invalid($"\"{key}\" takes a string");

    private static long Number(JsonObject message, string key) =>
        message[key] is JsonValue value && AccessRules.TryGetInteger(value, out var number) ? number : throw Invalid($"\"{key}\" takes an integer");

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static BackendException Invalid(string message) => new(BackendErrorCode.InvalidArgument, "Invalid request: " + message);

    /// <summary>
    /// What the client was last told about one listener id; read and changed only while the
    /// listeners' lock is held.
    /// </summary>
    private sealed class Listener(DbPath path)
    {
        public DbPath Path { get; } = path;

        public bool Delivered { get; set; }

        /// <summary>
        /// True from the first damage report until the path can be read again.
        /// </summary>
        public bool Damaged { get; set; }

        public string? LastJson { get; set; }

        /// <summary>When what was last delivered was known to be committed: a commit's or a read's start, in stopwatch ticks.</summary>
        public long Seen { get; set; }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"session of {_uid ?? "nobody"} from {_address}");
}
