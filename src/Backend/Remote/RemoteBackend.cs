/*
 * Runs one background loop that opens a socket, signs in, attaches the listeners, publishes the
 * connection, waits for it to close and pauses before the next try. Requests take the published
 * connection, wait for an attempt under way, or fail during a pause. Listeners stay in one
 * dictionary across sockets, which lets a new socket attach them again, and each remembers its
 * last value so that a repeat is dropped. The connection, the current attempt and the connecting
 * flag change together under one lock. Outcomes go back through the synchronization context
 * captured when the caller asked.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Durak.Backend.Embedded;
using Durak.Backend.Store;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Backend.Remote;

/// <summary>
/// The backend on a server, over one WebSocket. While the socket is down every call fails at once with
/// <see cref="BackendErrorCode.Unavailable"/> (the game offers to retry), ".info/connected" reads false, and
/// the backend reconnects with growing pauses; then it signs in again with its token and attaches its
/// listeners again, which hear of whatever changed meanwhile. Completions and listener calls are posted to
/// the caller's <see cref="SynchronizationContext"/>, as the embedded backend's are.
/// </summary>
public sealed class RemoteBackend : IBackend, IAsyncDisposable, IDisposable
{
    private readonly RemoteBackendOptions _options;
    private readonly ILogger _logger;
    /// <summary>
    /// The context the backend was made on; a sign-in repeated by the reconnect loop has no caller,
    /// so its Remember call is posted here.
    /// </summary>
    private readonly SynchronizationContext? _home;
    private readonly ConcurrentDictionary<long, RemoteListener> _listeners = new();
    private readonly CancellationTokenSource _closing = new();
    /// <summary>
    /// Guards _connection, _attempt and _connecting, so that ReadyAsync sees the three in one
    /// consistent state.
    /// </summary>
    private readonly object _stateLock = new();
    private readonly Task _loop;
    private RemoteConnection? _connection;
    /// <summary>
    /// Completed with the connection, or with null when the attempt failed, and replaced before the
    /// next try. Continuations run asynchronously so that waiting calls do not run inside the
    /// reconnect loop.
    /// </summary>
    private TaskCompletionSource<RemoteConnection?> _attempt = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Starts true, so calls made before the first attempt has ended wait for it instead of
    /// failing. It is false both while connected and during a retry pause.
    /// </summary>
    private bool _connecting = true;
    private volatile BackendUser? _user;
    private volatile string? _token;
    private long _nextListener;

    public RemoteBackend(RemoteBackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _logger = options.Logger ?? NullLogger.Instance;
        _home = SynchronizationContext.Current;
        // Token and user count only as a pair: with one of them missing or the token empty, the
        // backend starts with no account and the first sign-in sends a null token.
        if (options.Token is { Length: > 0 } token && options.User is { } user)
        {
            _user = user;
            _token = token;
        }

        Auth = new RemoteAuth(this);
        Database = new RemoteDatabase(this);
        Functions = new RemoteFunctions(this);
        // Started last, because the loop uses the fields set above from another thread.
        _loop = Task.Run(RunAsync);
    }

    public IBackendAuth Auth { get; }

    public IBackendDatabase Database { get; }

    public IBackendFunctions Functions { get; }

    /// <summary>The server's address, as given.</summary>
    public Uri Server => _options.Server;

    /// <summary>The signed-in account's token, which the table socket signs in with too; null before the first sign-in.</summary>
    public string? Token => _token;

    /// <summary>True while the socket is open and the account's session resumed.</summary>
    public bool IsConnected => Volatile.Read(ref _connection) is not null;

    internal BackendUser? CurrentUser => _user;

    /// <summary>
    /// Cancelling comes first, so that the loop sees it and starts no new attempt; aborting the
    /// socket then completes Closed, on which the loop may be waiting. Returns without waiting for
    /// the loop to end.
    /// </summary>
    public void Dispose()
    {
        _closing.Cancel();
        Volatile.Read(ref _connection)?.Abort();
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        await _loop.ConfigureAwait(false);
    }

    /// <summary>
    /// Answers from memory when this socket's session is already signed in, for example after a
    /// resume with a stored token; otherwise it sends the sign-in itself.
    /// </summary>
    internal Task<BackendUser> SignInAsync() => Deliver(async context =>
    {
        var connection = await ReadyAsync().ConfigureAwait(false);
        if (connection.SignedIn && _user is { } current)
            return current;
        var user = await SignInOn(connection, context).ConfigureAwait(false);
        return user;
    });

    /// <summary>
    /// Sends on the caller's thread when a connection is open, which keeps requests in call order.
    /// The answer is converted by read where it arrives, and just the completion is posted to the
    /// caller's context; a BackendException thrown by read faults the task like an error from the
    /// server.
    /// </summary>
    internal Task<T> Request<T>(JsonObject message, Func<JsonNode?, T> read)
    {
        var context = SynchronizationContext.Current;
        var completion = Callbacks.Completion<T>(context);
        void Answer(JsonNode? value, BackendException? error)
        {
            T result = default!;
            if (error is null)
            {
                try
                {
                    result = read(value);
                }
                catch (BackendException e)
                {
                    error = e;
                }
            }

            Callbacks.Post(context, () =>
            {
                if (error is null)
                    completion.SetResult(result);
                else
                    completion.SetException(error);
            });
        }

        if (OpenConnection() is { } open)
            open.Send(message, Answer);
        else
            _ = SendWhenReady(ReadyAsync(), message, Answer);
        return completion.Task;
    }

    /// <summary>
    /// Receives the wait as a task, so a refusal by ReadyAsync, at once or later, arrives at the
    /// await and goes to the same callback as a server error.
    /// </summary>
    private static async Task SendWhenReady(Task<RemoteConnection> ready, JsonObject message, Action<JsonNode?, BackendException?> answer)
    {
        RemoteConnection connection;
        try
        {
            connection = await ready.ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            answer(null, e);
            return;
        }

        connection.Send(message, answer);
    }

    /// <summary>
    /// Info paths are answered locally without a request, so this works while the socket is down.
    /// </summary>
    internal Task<DataSnapshot> ReadInfo(DbPath path) =>
        Deliver(_ => Task.FromResult(new DataSnapshot(path.Text, InfoValue(path))));

    internal IDisposable Listen(DbPath path, Action<DataSnapshot> handler, Action<BackendException>? onError)
    {
        var listener = new RemoteListener(Interlocked.Increment(ref _nextListener), path, handler, onError, SynchronizationContext.Current, this);
        // Registered before attaching: if no connection is ready now, the next ResumeAsync finds
        // the listener here and attaches it.
        _listeners[listener.Id] = listener;
        if (path.IsInfo)
            Deliver(listener, InfoValue(path)?.ToJsonString());
        else
            _ = AttachWhenReady(listener);
        return listener;
    }

    /// <summary>
    /// Safe to repeat: only the call that removes the entry goes on, so a Dispose after a Forget
    /// sends no second "unlisten". Info listeners were never announced to the server, and without a
    /// connection there is nothing to tell, since the next socket attaches just the listeners still
    /// registered.
    /// </summary>
    internal void Forget(RemoteListener listener)
    {
        if (!_listeners.TryRemove(listener.Id, out _) || listener.Path.IsInfo)
            return;
        if (Volatile.Read(ref _connection) is { } connection)
            _ = connection.SendAndForgetAsync(new JsonObject { [Protocol.OP] = Protocol.UNLISTEN, [Protocol.LISTENER] = listener.Id });
    }

    /// <summary>
    /// The connected path is the one info path with a value; others read as null.
    /// </summary>
    private JsonNode? InfoValue(DbPath path) => path.Text == IBackendDatabase.CONNECTED_PATH ? JsonValue.Create(IsConnected) : null;

    private RemoteConnection? OpenConnection()
    {
        lock (_stateLock)
            return _closing.IsCancellationRequested ? null : _connection;
    }

    /// <summary>The open connection; waits for an attempt under way; fails at once while waiting to retry.</summary>
    private async Task<RemoteConnection> ReadyAsync()
    {
        Task<RemoteConnection?> attempt;
        lock (_stateLock)
        {
            if (_closing.IsCancellationRequested)
                throw new BackendException(BackendErrorCode.Unavailable, "The backend has been closed");
            if (_connection is { } open)
                return open;
            if (!_connecting)
                throw new BackendException(BackendErrorCode.Unavailable, "The backend cannot be reached: no connection");
            attempt = _attempt.Task;
        }

        // A null result means the attempt failed or the loop ended while this call waited.
        return await attempt.ConfigureAwait(false) ?? throw new BackendException(BackendErrorCode.Unavailable, "The backend cannot be reached: no connection");
    }

    private async Task RunAsync()
    {
        var delay = _options.FirstRetryDelay;
        while (!_closing.IsCancellationRequested)
        {
            RemoteConnection? connection = null;
            try
            {
                connection = await RemoteConnection.OpenAsync(_options.SocketAddress, _options.ConnectTimeout, OnEvent, _options.RequestTimeout, _closing.Token).ConfigureAwait(false);
                // Done before the connection is published below, so no caller's request can
                // overtake the sign-in or the listeners.
                await ResumeAsync(connection).ConfigureAwait(false);
            }
            catch (Exception e) when (e is BackendException or System.Net.WebSockets.WebSocketException or OperationCanceledException or IOException or System.Net.Http.HttpRequestException)
            {
                _logger.LogDebug("Backend connection attempt failed: {Error}", e.Message);
                connection?.Dispose();
                connection = null;
            }

            TaskCompletionSource<RemoteConnection?> attempt;
            // Publishes the outcome before the waiting calls are released. After a failure the
            // flag is false and the connection null, so calls made during the pause fail at once.
            lock (_stateLock)
            {
                attempt = _attempt;
                _connecting = false;
                _connection = connection;
            }

            // Dispose may have run between the socket opening and its publication above, and found no
            // connection to abort: this one must not outlive it. (Dispose cancels, then reads the connection;
            // here it is written, then the cancellation read, so one of the two always sees the other.)
            if (connection is not null && _closing.IsCancellationRequested)
                connection.Abort();
            attempt.TrySetResult(connection);
            if (connection is not null)
            {
                _logger.LogInformation("Connected to the backend at {Server}", _options.SocketAddress);
                // A connection that resumed resets the growth, so the first retry after losing it
                // is quick again.
                delay = _options.FirstRetryDelay;
                ConnectionChanged();
                await connection.Closed.ConfigureAwait(false);
                // Withdrawn before it is disposed, so that new calls stop picking it up and the
                // info listeners notified below read false.
                lock (_stateLock)
                    _connection = null;
                connection.Dispose();
                if (!_closing.IsCancellationRequested)
                    _logger.LogWarning("Lost the connection to the backend; reconnecting");
                ConnectionChanged();
            }

            try
            {
                // A little spread, so clients of a restarted server do not all come back in the same instant.
                var pause = delay * (0.75 + (Random.Shared.NextDouble() * 0.5));
                await Task.Delay(pause, _closing.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }

            // Doubles up to the limit: with the default options the base pauses are 250, 500,
            // 1000, 2000, 4000, 8000 and then 10000 ms, each spread by 0.75 to 1.25, so the first
            // lasts about 188 to 312 ms.
            delay = TimeSpan.FromTicks(Math.Min(_options.MaxRetryDelay.Ticks, delay.Ticks * 2));
            // The flag and a fresh attempt are set together; otherwise a call could wait on the
            // previous attempt, which is already completed, and fail.
            lock (_stateLock)
            {
                _connecting = true;
                _attempt = new TaskCompletionSource<RemoteConnection?>(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }

        // Releases calls waiting on an attempt that will not be made, when closing came just after
        // a new one was set up. TrySetResult leaves an attempt that already ended as it is.
        lock (_stateLock)
        {
            _connecting = false;
            _attempt.TrySetResult(null);
        }
    }

    /// <summary>On a new socket: the account's session again, then every listener, before anything else is sent.</summary>
    private async Task ResumeAsync(RemoteConnection connection)
    {
        // Awaited before the listeners are attached, so they belong to the account's session.
        // Without a token the socket stays unsigned until SignInAsync is called.
        if (_token is not null)
            await SignInOn(connection, _home).ConfigureAwait(false);
        var attaches = _listeners.Values.Where(l => !l.Path.IsInfo).Select(l => Attach(connection, l)).ToList();
        await Task.WhenAll(attaches).ConfigureAwait(false);
    }

    private async Task<BackendUser> SignInOn(RemoteConnection connection, SynchronizationContext? context)
    {
        var answer = await connection.RequestAsync(new JsonObject { [Protocol.OP] = Protocol.SIGN_IN, [Protocol.TOKEN] = _token }).ConfigureAwait(false) as JsonObject;
        if (answer?[Protocol.UID] is not JsonValue uidValue || !uidValue.TryGetValue(out string? uid)
            || answer[Protocol.TOKEN] is not JsonValue tokenValue || !tokenValue.TryGetValue(out string? token))
            throw new BackendException(BackendErrorCode.Internal, "The server answered a sign-in without an account");
        var previous = _user;
        // The same account keeps its existing user object; a different uid gets a new one.
        var user = previous is not null && previous.UserId == uid ? previous : new BackendUser(uid, "", true);
        if (previous is not null && previous.UserId != uid)
            _logger.LogWarning("The server no longer knows account {Old}; signed in to a new one, {New}", previous.UserId, uid);
        // True for a first sign-in, a new token or another account. A plain resume with the same
        // uid and token gives false, so Remember is not called on each reconnect.
        var changed = token != _token || previous?.UserId != uid;
        _user = user;
        _token = token;
        connection.SignedIn = true;
        if (changed && _options.Remember is { } remember)
            Callbacks.Post(context, () => remember(user, token));
        return user;
    }

    private async Task AttachWhenReady(RemoteListener listener)
    {
        RemoteConnection connection;
        try
        {
            connection = await ReadyAsync().ConfigureAwait(false);
        }
        catch (BackendException)
        {
            // Attached when the connection is back.
            return;
        }

        await Attach(connection, listener).ConfigureAwait(false);
    }

    /// <summary>
    /// The returned task completes on success, refusal and loss alike and does not fault, so one
    /// refused listener does not make ResumeAsync give up the whole connection.
    /// </summary>
    private Task Attach(RemoteConnection connection, RemoteListener listener)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The caller may have disposed it while the connection was awaited; its Forget has already
        // run, so nothing would later detach it.
        if (listener.IsDisposed)
        {
            done.SetResult();
            return done.Task;
        }

        connection.Send(new JsonObject { [Protocol.OP] = Protocol.LISTEN, [Protocol.LISTENER] = listener.Id, [Protocol.PATH] = listener.Path.Text }, (value, error) =>
        {
            if (error is null)
            {
                Deliver(listener, value?.ToJsonString());
            }
            else if (error.Code != BackendErrorCode.Unavailable)
            {
                // Removed without an "unlisten", since the server refused to attach it.
                _listeners.TryRemove(listener.Id, out _);
                _logger.LogWarning("Value listener of {Path} refused: {Reason}", listener.Path, error.Message);
                ReportError(listener, error);
            }

            // Unavailable: the socket went, and the next one attaches it again.
            done.TrySetResult();
        });
        return done.Task;
    }

    /// <summary>
    /// Called on the socket's reading thread. An unknown id is a delivery that crossed with the
    /// listener's removal, and is dropped.
    /// </summary>
    private void OnEvent(long id, JsonObject message)
    {
        if (!_listeners.TryGetValue(id, out var listener))
            return;
        if (RemoteConnection.ErrorOf(message) is { } error)
        {
            // Damaged rows keep the listener, which hears of the value once it is readable; other errors end it.
            if (error.Code == BackendErrorCode.DataLoss)
            {
                // Clears the mark so that the next readable value is posted even if it equals the
                // last one before the error.
                lock (listener)
                    listener.Delivered = false;
            }
            else
            {
                // Forget rather than Dispose: a disposed listener would not get the error posted
                // below.
                listener.Forget();
            }

            ReportError(listener, error);
            return;
        }

        Deliver(listener, message[Protocol.VALUE]?.ToJsonString());
    }

    private void ConnectionChanged()
    {
        foreach (var listener in _listeners.Values)
        {
            if (listener.Path.IsInfo)
                Deliver(listener, InfoValue(listener.Path)?.ToJsonString());
        }
    }

    /// <summary>Posts the value unless the listener already has it.</summary>
    private void Deliver(RemoteListener listener, string? json)
    {
        lock (listener)
        {
            // Delivered tells "no value yet" from a null value: a first null is posted, a second
            // one is not. This also keeps a reconnect silent for listeners whose value did not
            // change.
            if (listener.Delivered && listener.LastJson == json)
                return;
            listener.Delivered = true;
            listener.LastJson = json;
        }

        Callbacks.PostValue(listener, json, _logger);
    }

    private static void ReportError(RemoteListener listener, BackendException error)
    {
        if (listener.OnError is { } onError)
            Callbacks.Post(listener.Context, () =>
            {
                // Checked when the callback runs, not when it is posted, as the listener may be
                // disposed in between.
                if (!listener.IsDisposed)
                    onError(error);
            });
    }

    /// <summary>Runs <paramref name="work"/> off the caller's thread and posts its outcome back to the caller's context.</summary>
    private static Task<T> Deliver<T>(Func<SynchronizationContext?, Task<T>> work)
    {
        var context = SynchronizationContext.Current;
        var completion = Callbacks.Completion<T>(context);
        Task<T> running;
        try
        {
            // The start runs here, so requests are sent in the order they were made.
            running = work(context);
        }
        catch (Exception e)
        {
            // A failure thrown before the first await takes the same route as a later one, so the
            // caller gets it through the returned task.
            running = Task.FromException<T>(e);
        }

        _ = Finish();

        async Task Finish()
        {
            T result = default!;
            Exception? error = null;
            try
            {
                result = await running.ConfigureAwait(false);
            }
            catch (BackendException e)
            {
                error = e;
            }
            catch (Exception e)
            {
                // Other exceptions are wrapped, so callers have a single exception type to handle.
                error = new BackendException(BackendErrorCode.Internal, "Backend operation failed: " + e.Message, e);
            }

            Callbacks.Post(context, () =>
            {
                if (error is null)
                    completion.SetResult(result);
                else
                    completion.SetException(error);
            });
        }

        return completion.Task;
    }
}

/// <summary>One attached listener of a <see cref="RemoteBackend"/>.</summary>
internal sealed class RemoteListener : IAttachedListener, IDisposable
{
    private readonly RemoteBackend _backend;
    /// <summary>
    /// Volatile because it is set on the disposing thread and read on others.
    /// </summary>
    private volatile bool _disposed;

    public RemoteListener(long id, DbPath path, Action<DataSnapshot> handler, Action<BackendException>? onError, SynchronizationContext? context, RemoteBackend backend)
    {
        Id = id;
        Path = path;
        Handler = handler;
        OnError = onError;
        Context = context;
        _backend = backend;
    }

    public long Id { get; }

    public DbPath Path { get; }

    public Action<DataSnapshot> Handler { get; }

    public Action<BackendException>? OnError { get; }

    public SynchronizationContext? Context { get; }

    public bool IsDisposed => _disposed;

    /// <summary>
    /// Read and written together with LastJson under a lock on the listener itself.
    /// </summary>
    public bool Delivered { get; set; }

    public string? LastJson { get; set; }

    /// <summary>Detaches without disposing: the caller's handle still works, it just hears nothing more.</summary>
    public void Forget() => _backend.Forget(this);

    public void Dispose()
    {
        // Set before detaching, so an error callback already queued sees it and stays silent.
        _disposed = true;
        _backend.Forget(this);
    }
}
