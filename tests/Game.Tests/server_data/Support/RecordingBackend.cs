/*
 * Stands between the game and the real backend in tests, noting what the game does and failing
 * chosen operations on demand. One object plays the backend, its sign-in, its database and its
 * functions, and each database reference it gives out is wrapped so that children are recorded
 * too. An operation is counted and noted first, then checked against the failure tables, and only
 * then passed on, so a refused write or call still shows in the records.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Durak.Backend;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>Passes everything to the embedded backend and records the game's writes and calls as they are made.</summary>
public sealed class RecordingBackend : IBackend, IBackendDatabase, IBackendFunctions, IBackendAuth
{
    /// <summary>
    /// Asked anew on each use because the fixture replaces its backend on a restart. References
    /// handed out earlier keep the backend they were made from.
    /// </summary>
    private readonly Func<IBackend> _inner;
    private int _operations;
    private int _listening;

    public RecordingBackend(Func<IBackend> inner) => _inner = inner;

    /// <summary>
    /// Holds the value as JSON text, with null for a null value, or as a signed amount such as +5
    /// or -5 for an increment.
    /// </summary>
    public ConcurrentQueue<(string Path, string? Value)> Writes { get; } = new();

    public ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>Leaves ("coins", "hard_currency") whose writes fail as if the backend refused them.</summary>
    public ConcurrentDictionary<string, bool> FailingWrites { get; } = new();

    /// <summary>Function names whose calls fail as if the backend could not be reached.</summary>
    public ConcurrentDictionary<string, bool> FailingCalls { get; } = new();

    /// <summary>Paths whose one-shot reads fail as if the backend could not be reached.</summary>
    public ConcurrentDictionary<string, bool> FailingReads { get; } = new();

    /// <summary>Paths whose one-shot reads fail as if their stored rows were damaged.</summary>
    public ConcurrentDictionary<string, bool> DamagedReads { get; } = new();

    /// <summary>Listeners attached through this backend and not yet detached.</summary>
    public int Listening => Volatile.Read(ref _listening);

    /// <summary>Sign-ins, reads, writes and calls started so far.</summary>
    public int Operations => Volatile.Read(ref _operations);

    public IBackendAuth Auth => this;

    public BackendUser? CurrentUser => _inner().Auth.CurrentUser;

    public Task<BackendUser> SignInAnonymouslyAsync()
    {
        Count();
        return _inner().Auth.SignInAnonymouslyAsync();
    }

    private void Count() => Interlocked.Increment(ref _operations);

    public IBackendDatabase Database => this;

    public IBackendFunctions Functions => this;

    public IDatabaseReference RootReference => new RecordingReference(this, _inner().Database.RootReference);

    /// <summary>
    /// The slash makes the leaf match as a whole segment: coins finds users/x/coins but not
    /// config/start_coins.
    /// </summary>
    public IEnumerable<string> WritesTo(string leaf) => Writes.Where(w => w.Path.EndsWith("/" + leaf, StringComparison.Ordinal)).Select(w => w.Value ?? "null");

    public IDatabaseReference Reference(string path) => new RecordingReference(this, _inner().Database.Reference(path));

    public Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument)
    {
        Count();
        Calls.Enqueue($"{name}({string.Join(",", argument.Select(a => $"{a.Key}={a.Value}"))})");
        // The presence of the key decides and its value is ignored, so an entry set to false still
        // fails; remove it to let calls through again. The other failure tables work the same way.
        if (FailingCalls.ContainsKey(name))
            return Task.FromException<JsonNode?>(new BackendException("refused for the test"));
        return _inner().Functions.CallAsync(name, region, argument);
    }

    private sealed class RecordingReference(RecordingBackend owner, IDatabaseReference inner) : IDatabaseReference
    {
        public string Path => inner.Path;

        public string Key => inner.Key;

        public IDatabaseReference Child(string path) => new RecordingReference(owner, inner.Child(path));

        public IDisposable AddValueListener(Action<DataSnapshot> handler, Action<BackendException>? onError = null)
        {
            var attached = inner.AddValueListener(handler, onError);
            // Counted only once the listener is attached, so an attach that throws leaves the
            // count alone. Listeners are not part of Operations.
            Interlocked.Increment(ref owner._listening);
            return new Detach(owner, attached);
        }

        public Task<DataSnapshot> GetValueAsync()
        {
            owner.Count();
            // Reads are matched by full path, and a path listed in both tables fails as
            // unavailable, not as damaged.
            if (owner.FailingReads.ContainsKey(inner.Path))
                return Task.FromException<DataSnapshot>(new BackendException(BackendErrorCode.Unavailable, "refused by the test"));
            if (owner.DamagedReads.ContainsKey(inner.Path))
                return Task.FromException<DataSnapshot>(new BackendException(BackendErrorCode.DataLoss, "damaged, says the test"));
            return inner.GetValueAsync();
        }

        public Task SetValueAsync(JsonNode? value)
        {
            owner.Count();
            owner.Writes.Enqueue((inner.Path, value?.ToJsonString()));
            // Writes are matched by the last segment alone, so one entry refuses that leaf under
            // every user.
            if (owner.FailingWrites.ContainsKey(inner.Key))
                return Task.FromException(new BackendException(BackendErrorCode.Internal, "refused by the test"));
            return inner.SetValueAsync(value);
        }

        public Task<long> IncrementAsync(long delta)
        {
            owner.Count();
            // A negative number brings its own minus sign, so only zero and above need the plus.
            owner.Writes.Enqueue((inner.Path, delta >= 0 ? $"+{delta}" : $"{delta}"));
            if (owner.FailingWrites.ContainsKey(inner.Key))
                return Task.FromException<long>(new BackendException(BackendErrorCode.Internal, "refused by the test"));
            return inner.IncrementAsync(delta);
        }
    }

    private sealed class Detach(RecordingBackend owner, IDisposable inner) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            // Lets the first Dispose through and turns later ones away, so that one listener is
            // never subtracted twice.
            if (Interlocked.Exchange(ref _done, 1) != 0)
                return;
            // Detaching comes first, so Listening does not drop while the listener may still be
            // attached.
            inner.Dispose();
            Interlocked.Decrement(ref owner._listening);
        }
    }
}
