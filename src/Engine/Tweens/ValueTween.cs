namespace Durak.Engine.Tweens;

/// <summary>A tween of one value from wherever it is at the start to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    public ValueTween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, object? target = null)
        : base(duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
        Target = target;
    }

    /// <summary>A tween with a fixed start value, not read from the target.</summary>
    public static ValueTween<T> FromTo(T start, T end, float duration, Action<T> set, Func<T, T, float, T> lerp) =>
        new(() => start, set, end, duration, lerp);

    protected override void OnStart() => _start = _get();

    protected override void Apply(float eased, float elapsed) => _set(eased >= 1 ? _end : _lerp(_start, _end, eased));
}

/// <summary>A pause, or a callback at its end (duration zero).</summary>
public sealed class Interval(float duration, Action? callback = null) : Tween(duration)
{
    protected override void Apply(float eased, float elapsed)
    {
        if (eased >= 1)
            callback?.Invoke();
    }
}
