using Durak.Backend.Store;

namespace Durak.Backend.Embedded;

/// <summary>One attached value listener. Its delivery state is touched only on the operation queue.</summary>
internal sealed class ValueListener : IAttachedListener, IDisposable
{
    private volatile bool _disposed;

    public ValueListener(DbPath path, Action<DataSnapshot> handler, Action<BackendException>? onError, SynchronizationContext? context)
    {
        Path = path;
        Handler = handler;
        OnError = onError;
        Context = context;
    }

    public DbPath Path { get; }

    public Action<DataSnapshot> Handler { get; }

    public Action<BackendException>? OnError { get; }

    public SynchronizationContext? Context { get; }

    public bool IsDisposed => _disposed;

    /// <summary>True once the first value has been delivered.</summary>
    public bool Delivered { get; set; }

    /// <summary>True while the value cannot be read for damaged rows; the error was reported once.</summary>
    public bool Damaged { get; set; }

    /// <summary>JSON text of the last delivered value; null for an absent node.</summary>
    public string? LastJson { get; set; }

    public void Dispose() => _disposed = true;
}
