/*
 * Binds one path of the tree to the embedded backend, so that reads, writes and increments run as
 * backend operations in the client's name.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Shared;
using Durak.Backend.Store;

namespace Durak.Backend.Embedded;

internal sealed class EmbeddedReference : IDatabaseReference
{
    private readonly EmbeddedBackend _backend;
    private readonly DbPath _path;

    public EmbeddedReference(EmbeddedBackend backend, DbPath path)
    {
        _backend = backend;
        _path = path;
    }

    public string Path => _path.Text;

    /// <summary>
    /// The root has no segments to index, so it answers with an empty key.
    /// </summary>
    public string Key => _path.IsRoot ? "" : _path.Segments[^1];

    public IDatabaseReference Child(string path) => new EmbeddedReference(_backend, _path.Child(path));

    public IDisposable AddValueListener(Action<DataSnapshot> handler, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return _backend.Listen(_path, handler, onError);
    }

    /// <summary>
    /// Info paths stay readable while the backend is offline, which is how ".info/connected" can
    /// read false.
    /// </summary>
    public Task<DataSnapshot> GetValueAsync() =>
        _backend.Run(() => _backend.ReadForClient(_path), needsConnection: !_path.IsInfo);

    public Task SetValueAsync(JsonNode? value)
    {
        JsonNode? copy;
        try
        {
            // Converted before the operation is handed over; a value that cannot be converted
            // fails the task and writes nothing.
            copy = ClientValues.Canonical(value);
        }
        catch (BackendException e)
        {
            return Task.FromException(e);
        }

        return _backend.Run(() => _backend.WriteForClient(_path, copy));
    }

    public Task<long> IncrementAsync(long delta) => _backend.Run(() => _backend.IncrementForClient(_path, delta));

    public override string ToString() => _path.Text;
}
