using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Durak.Backend.Functions;
using Durak.Backend.Shared;
using Durak.Backend.Store;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Backend.Embedded;

/// <summary>
/// The backend that ships inside the game: the JSON tree in an SQLite file in the data folder, the access
/// rules and functions of the hosted backend, and one anonymous account remembered in the same file, so a
/// later launch is already signed in. Operations run one at a time in call order on a background queue;
/// their completions are posted to the caller's <see cref="SynchronizationContext"/>.
/// </summary>
public sealed partial class EmbeddedBackend : IBackend, IAsyncDisposable, IDisposable
{
    private const string UID_META_KEY = "anonymous_uid";
    private const string UID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int UID_LENGTH = 28;

    /// <summary>How long after a commit the journal is copied into the store file: a lost journal costs no more.</summary>
    public static readonly TimeSpan CheckpointDelay = TimeSpan.FromSeconds(1);

    private readonly SqliteTreeStore _store;
    private readonly OperationQueue _queue;
    private readonly ILogger _logger;
    private readonly TimeProvider _time;
    private readonly List<ValueListener> _listeners = [];
    private volatile BackendUser? _user;
    private volatile bool _offline;
    private long _latencyTicks;
    private ITimer? _checkpointTimer;
    private int _checkpointPending;

    /// <param name="dataFolder">Folder of the store file "backend.db"; created when missing.</param>
    /// <param name="logger">Receives the store's warnings, such as a damaged file set aside.</param>
    /// <param name="timeProvider">Clock of the <see cref="Latency"/> delays; the system clock when null.</param>
    public EmbeddedBackend(string dataFolder, ILogger? logger = null, TimeProvider? timeProvider = null)
        : this(SqliteTreeStore.Open(dataFolder, logger ?? NullLogger.Instance), logger, timeProvider)
    {
    }

    private EmbeddedBackend(SqliteTreeStore store, ILogger? logger, TimeProvider? timeProvider)
    {
        _logger = logger ?? NullLogger.Instance;
        _time = timeProvider ?? TimeProvider.System;
        _store = store;
        try
        {
            Seed();
            if (_store.GetMeta(UID_META_KEY) is { } uid)
                _user = new BackendUser(uid, "", true);
        }
        catch
        {
            _store.Dispose();
            throw;
        }

        _queue = new OperationQueue(_logger, _store.Dispose);
        Auth = new EmbeddedAuth(this);
        Database = new EmbeddedDatabase(this);
        Functions = new EmbeddedFunctions(this);
    }

    /// <summary>A seeded backend kept in memory only: nothing survives its disposal. For tests of the game's services.</summary>
    public static EmbeddedBackend CreateInMemory(ILogger? logger = null, TimeProvider? timeProvider = null) =>
        new(SqliteTreeStore.OpenInMemory(), logger, timeProvider);

    public IBackendAuth Auth { get; }

    public IBackendDatabase Database { get; }

    public IBackendFunctions Functions { get; }

    /// <summary>The store file (":memory:" for an in-memory backend).</summary>
    public string DatabaseFile => _store.FilePath;

    /// <summary>
    /// While true the backend counts as unreachable: ".info/connected" reads false, and reads, writes, calls
    /// and sign-in fail. Listeners stay attached and catch up with any change when it turns false again.
    /// </summary>
    public bool Offline
    {
        get => _offline;
        set
        {
            if (_offline == value)
                return;
            _offline = value;
            _queue.TryEnqueue(() =>
            {
                Resync(infoOnly: value);
                return Task.CompletedTask;
            });
        }
    }

    /// <summary>A delay, measured from the call, before each operation takes effect and completes.</summary>
    public TimeSpan Latency
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _latencyTicks));
        set => Interlocked.Exchange(ref _latencyTicks, Math.Max(0, value.Ticks));
    }

    /// <summary>
    /// Sets a value the way the backend's operator would, past the access rules and the <see cref="Offline"/>
    /// switch. Listeners see the change (after reconnecting, when offline).
    /// </summary>
    public Task SetAsServerAsync(string path, JsonNode? value)
    {
        var target = DbPath.Parse(path);
        var copy = ClientValues.Canonical(value);
        return Run(() =>
        {
            _store.Write(target, copy);
            Committed([target]);
            return true;
        }, needsConnection: false);
    }

    /// <summary>Reads a value the way the backend's operator would, past the access rules.</summary>
    public Task<JsonNode?> GetAsServerAsync(string path)
    {
        var target = DbPath.Parse(path);
        return Run(() => _store.Read(target), needsConnection: false);
    }

    public void Dispose()
    {
        _checkpointTimer?.Dispose();
        _queue.Close();
    }

    public async ValueTask DisposeAsync()
    {
        if (_checkpointTimer is { } timer)
            await timer.DisposeAsync().ConfigureAwait(false);
        await _queue.DisposeAsync().ConfigureAwait(false);
    }

    internal BackendUser? CurrentUser => _user;

    private string? Uid => _user?.UserId;

    internal Task<BackendUser> SignIn() => Run(() =>
    {
        if (_user is { } existing)
            return existing;
        // Another process on the same folder may have created the account meanwhile: its account wins.
        var created = RandomNumberGenerator.GetString(UID_ALPHABET, UID_LENGTH);
        var uid = _store.GetOrAddMeta(UID_META_KEY, created);
        if (uid == created)
            _logger.LogInformation("Created anonymous account {Uid}", uid);
        ScheduleCheckpoint();
        return _user = new BackendUser(uid, "", true);
    });

    private void Seed() =>
        Seeding.Apply(_store.Begin, _logger, e => e is Microsoft.Data.Sqlite.SqliteException);

    /// <summary>After a committed change: the listeners are told, and the journal is copied into the file soon.</summary>
    private void Committed(IReadOnlyCollection<DbPath> changed)
    {
        Notify(changed);
        if (changed.Count > 0)
            ScheduleCheckpoint();
    }

    private void ScheduleCheckpoint()
    {
        if (Interlocked.Exchange(ref _checkpointPending, 1) == 1)
            return;
        var timer = _checkpointTimer ??= _time.CreateTimer(_ => _queue.TryEnqueue(RunCheckpoint), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(CheckpointDelay, Timeout.InfiniteTimeSpan);
    }

    private Task RunCheckpoint()
    {
        Volatile.Write(ref _checkpointPending, 0);
        try
        {
            _store.Checkpoint();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            _logger.LogWarning("Backend journal could not be copied into the store: {Error}", e.Message);
        }

        return Task.CompletedTask;
    }

    /// <summary>The backend's day number, for limits that count per day.</summary>
    // The embedded store checks receipts as a server would, with the stand-in store's own key.
    private FunctionContext Context() => new(_time.GetUtcNow(), StoreReceipts.STAND_IN_PUBLIC_KEY);
}
