namespace Durak.Engine.Scenes;

// What a component owns: disposables that go with it, and work it restarts under a fresh cancellation.
public abstract partial class Component
{
    private List<IDisposable>? _owned;

    /// <summary>Keeps <paramref name="disposable"/> until this component is destroyed, then disposes it.</summary>
    protected T Own<T>(T disposable) where T : IDisposable
    {
        if (IsDestroyed)
            disposable.Dispose();
        else
            (_owned ??= new()).Add(disposable);
        return disposable;
    }

    /// <summary>Cancels the work that ran under <paramref name="work"/> and hands out a fresh token for what starts now.</summary>
    protected static CancellationToken Restart(ref CancellationTokenSource? work)
    {
        Cancel(ref work);
        work = new CancellationTokenSource();
        return work.Token;
    }

    /// <summary>Cancels the work that ran under <paramref name="work"/>; nothing runs under it until the next restart.</summary>
    protected static void Cancel(ref CancellationTokenSource? work)
    {
        var old = work;
        work = null;
        if (old is null)
            return;
        old.Cancel();
        old.Dispose();
    }

    private void DisposeOwned()
    {
        var owned = _owned;
        _owned = null;
        if (owned is null)
            return;
        foreach (var disposable in owned)
            Guard(disposable.Dispose, nameof(IDisposable.Dispose));
    }
}
