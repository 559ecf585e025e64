using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Embedded;

public sealed partial class EmbeddedBackend
{
    internal IDisposable Listen(DbPath path, Action<DataSnapshot> handler, Action<BackendException>? onError)
    {
        var listener = new ValueListener(path, handler, onError, SynchronizationContext.Current);
        var delay = LatencyDelay();
        var queued = _queue.TryEnqueue(async () =>
        {
            await delay.ConfigureAwait(false);
            if (listener.IsDisposed)
                return;
            if (AccessRules.CheckRead(Uid, path) is { } refusal)
            {
                Refuse(listener, refusal);
                return;
            }

            _listeners.Add(listener);
            // While offline the first value waits for the connection, as a hosted client's would.
            if (path.IsInfo || !_offline)
                DeliverCurrent(listener, null);
        });
        if (!queued)
            Refuse(listener, new BackendException(BackendErrorCode.Unavailable, "The backend has been closed"));
        return listener;
    }

    /// <summary>Tells the listeners whose value may have changed with writes at <paramref name="changed"/>.</summary>
    private void Notify(IReadOnlyCollection<DbPath> changed)
    {
        _listeners.RemoveAll(l => l.IsDisposed);
        if (_offline || changed.Count == 0)
            return;
        var values = new Dictionary<DbPath, string?>();
        foreach (var listener in _listeners)
        {
            if (listener.Path.IsInfo || !changed.Any(listener.Path.Overlaps))
                continue;
            DeliverCurrent(listener, values);
        }
    }

    /// <summary>
    /// Reads the listener's value and delivers it. A value that cannot be read because stored rows are damaged
    /// is reported to the listener as an error; it stays attached and hears of the value once it is readable.
    /// </summary>
    private void DeliverCurrent(ValueListener listener, Dictionary<DbPath, string?>? values)
    {
        string? json;
        try
        {
            if (values is null || !values.TryGetValue(listener.Path, out json))
            {
                json = ReadJson(listener.Path);
                if (values is not null)
                    values[listener.Path] = json;
            }
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.DataLoss)
        {
            if (!listener.Damaged)
            {
                listener.Damaged = true;
                listener.Delivered = false;
                ReportError(listener, e);
            }

            return;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // A change is committed; failing its task now would tell the caller it did not happen.
            _logger.LogError(e, "Backend listener of {Path} could not be given its value", listener.Path);
            return;
        }

        listener.Damaged = false;
        Deliver(listener, json);
    }

    /// <summary>After the connection changes: the flag's listeners, and on reconnecting every value that moved meanwhile.</summary>
    private void Resync(bool infoOnly)
    {
        _listeners.RemoveAll(l => l.IsDisposed);
        foreach (var listener in _listeners)
        {
            if (infoOnly && !listener.Path.IsInfo)
                continue;
            DeliverCurrent(listener, null);
        }
    }

    /// <summary>Posts the value unless the listener already has it.</summary>
    private void Deliver(ValueListener listener, string? json)
    {
        if (listener.Delivered && listener.LastJson == json)
            return;
        listener.Delivered = true;
        listener.LastJson = json;
        Callbacks.PostValue(listener, json, _logger);
    }

    private void Refuse(ValueListener listener, BackendException refusal)
    {
        _logger.LogWarning("Value listener of {Path} refused: {Reason}", listener.Path, refusal.Message);
        ReportError(listener, refusal);
    }

    private static void ReportError(ValueListener listener, BackendException refusal)
    {
        if (listener.OnError is { } onError)
            Callbacks.Post(listener.Context, () =>
            {
                if (!listener.IsDisposed)
                    onError(refusal);
            });
    }

    private string? ReadJson(DbPath path)
    {
        if (path.IsInfo)
            return path.Text == IBackendDatabase.CONNECTED_PATH ? (_offline ? "false" : "true") : null;
        return ReadStore(path)?.ToJsonString();
    }

    /// <summary>A read of the store; damaged rows that make it fail are logged, as nobody else may see the error.</summary>
    internal JsonNode? ReadStore(DbPath path)
    {
        try
        {
            return _store.Read(path);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.DataLoss)
        {
            _logger.LogError("Backend read of {Path} failed: {Error}", path, e.Message);
            throw;
        }
    }
}
