/*
 * Adapts the backend's auth, database and function interfaces to one RemoteBackend, which each
 * object here is given and which holds the signed-in user. Calls become a JsonObject naming an
 * operation and its fields, passed to the backend's Request with a delegate that turns the
 * answer's value into the caller's result. References hold only that backend and a path, so making
 * one sends nothing, and two for the same path are interchangeable.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Shared;
using Durak.Backend.Store;

namespace Durak.Backend.Remote;

internal sealed class RemoteAuth(RemoteBackend backend) : IBackendAuth
{
    public BackendUser? CurrentUser => backend.CurrentUser;

    public Task<BackendUser> SignInAnonymouslyAsync() => backend.SignInAsync();
}

internal sealed class RemoteDatabase : IBackendDatabase
{
    private readonly RemoteBackend _backend;

    public RemoteDatabase(RemoteBackend backend)
    {
        _backend = backend;
        RootReference = new RemoteReference(backend, DbPath.Root);
    }

    public IDatabaseReference RootReference { get; }

    public IDatabaseReference Reference(string path) => new RemoteReference(_backend, DbPath.Parse(path));
}

internal sealed class RemoteFunctions(RemoteBackend backend) : IBackendFunctions
{
    public Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument)
    {
        // Null names throw here at once, whereas an argument that ClientValues refuses comes back
        // as a faulted task and no request is made.
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(region);
        JsonObject data;
        try
        {
            data = ClientValues.Argument(argument);
        }
        catch (BackendException e)
        {
            return Task.FromException<JsonNode?>(e);
        }

        return backend.Request(new JsonObject { [Protocol.OP] = Protocol.CALL, [Protocol.NAME] = name, [Protocol.REGION] = region, [Protocol.DATA] = data }, v => v);
    }
}

internal sealed class RemoteReference : IDatabaseReference
{
    private readonly RemoteBackend _backend;
    private readonly DbPath _path;

    public RemoteReference(RemoteBackend backend, DbPath path)
    {
        _backend = backend;
        _path = path;
    }

    public string Path => _path.Text;

    /// <summary>
    /// The last segment, so "users/u1/coins" gives "coins"; the root has no segments to index and
    /// gives an empty string.
    /// </summary>
    public string Key => _path.IsRoot ? "" : _path.Segments[^1];

    public IDatabaseReference Child(string path) => new RemoteReference(_backend, _path.Child(path));

    public IDisposable AddValueListener(Action<DataSnapshot> handler, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return _backend.Listen(_path, handler, onError);
    }

    public Task<DataSnapshot> GetValueAsync()
    {
        // Info paths are answered by the backend itself through ReadInfo and never become a GET
        // request.
        if (_path.IsInfo)
            return _backend.ReadInfo(_path);
        return _backend.Request(new JsonObject { [Protocol.OP] = Protocol.GET, [Protocol.PATH] = _path.Text }, v => new DataSnapshot(_path.Text, v));
    }

    public Task SetValueAsync(JsonNode? value)
    {
        JsonNode? copy;
        try
        {
            copy = ClientValues.Canonical(value);
        }
        catch (BackendException e)
        {
            return Task.FromException(e);
        }

        // The answer's value is ignored; true only gives Request a result type, and callers see a
        // plain Task.
        return _backend.Request(new JsonObject { [Protocol.OP] = Protocol.SET, [Protocol.PATH] = _path.Text, [Protocol.VALUE] = copy }, _ => true);
    }

    /// <summary>
    /// Yields the number the server answers with, not a local sum. TryGetInteger takes only a JSON
    /// number written as a whole 64-bit integer, so 12 passes, while null, "12" in quotes or 12.5
    /// ends in an Internal error.
    /// </summary>
    public Task<long> IncrementAsync(long delta) =>
        _backend.Request(new JsonObject { [Protocol.OP] = Protocol.INCREMENT, [Protocol.PATH] = _path.Text, [Protocol.DELTA] = delta }, v =>
            Rules.AccessRules.TryGetInteger(v, out var result) ? result : throw new BackendException(BackendErrorCode.Internal, "The server answered an increment without a number"));

    public override string ToString() => _path.Text;
}
