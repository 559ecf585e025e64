namespace Durak.Engine.Bindables;

/// <summary>A value that tells its subscribers when it changes; writing an equal value changes nothing.</summary>
public sealed class Observable<T>
{
    private readonly IEqualityComparer<T> _comparer;
    private T _value;

    public Observable(T initial = default!, IEqualityComparer<T>? comparer = null)
    {
        _value = initial;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>Raised with the new value after every real change.</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value))
                return;
            _value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Runs <paramref name="handler"/> with the current value now and on every change until disposed.</summary>
    public IDisposable BindAndRun(Action<T> handler)
    {
        Changed += handler;
        handler(_value);
        return new Subscription(this, handler);
    }

    public static implicit operator T(Observable<T> observable) => observable.Value;

    public override string ToString() => _value?.ToString() ?? string.Empty;

    private sealed class Subscription(Observable<T> owner, Action<T> handler) : IDisposable
    {
        private Observable<T>? _owner = owner;

        public void Dispose()
        {
            if (_owner is null)
                return;
            _owner.Changed -= handler;
            _owner = null;
        }
    }
}
