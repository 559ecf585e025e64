namespace Durak.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to the last
/// appended, or inserted at a time. It runs linearly; each step starts (reads its start values)
/// when the timeline reaches it. Without a target of its own it takes its first step's target.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _cursor;
    private float _lastStart;

    public Sequence() : base(0) => SetEase(Ease.Linear);

    public IReadOnlyList<Tween> Steps => _items.Select(i => i.Tween).ToList();

    public Sequence Append(Tween tween)
    {
        _lastStart = _cursor;
        Add(_cursor, tween);
        return this;
    }

    /// <summary>Starts with the step appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(atTime, nameof(atTime));
        Add(atTime, tween, moveCursor: false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds, nameof(seconds));
        _cursor += seconds;
        Duration = MathF.Max(Duration, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new Interval(0, callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, new Interval(0, callback));

    protected override void Apply(float eased, float elapsed)
    {
        // At the sequence's end every step is finished, whatever float rounding says.
        var atEnd = elapsed >= Duration;
        foreach (var item in _items.ToArray())
        {
            if (!IsActive)
                return;
            if ((elapsed < item.Start && !atEnd) || !item.Tween.IsActive)
                continue;
            var local = MathF.Min(elapsed - item.Start, item.Length);
            var step = local - item.Consumed;
            item.Consumed = local;
            item.Tween.Advance(atEnd || local >= item.Length - 1e-6f ? float.PositiveInfinity : step);
        }
    }

    protected override void OnKilled()
    {
        foreach (var item in _items)
            item.Tween.Kill();
    }

    private void Add(float start, Tween tween, bool moveCursor = true)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.InSequence || tween == this)
            throw new InvalidOperationException($"{tween.GetType().Name} is already part of a sequence.");
        tween.InSequence = true;
        var item = new Item(start, tween);
        var at = _items.FindLastIndex(i => i.Start <= start) + 1;
        _items.Insert(at, item);
        if (moveCursor)
            _cursor = MathF.Max(_cursor, start + item.Length);
        Duration = MathF.Max(Duration, start + item.Length);
        if (Target is null && tween.Target is not null)
            SetTarget(tween.Target);
    }

    private sealed class Item(float start, Tween tween)
    {
        public float Start { get; } = start;
        public Tween Tween { get; } = tween;
        public float Length { get; } = tween.Delay + tween.Duration;
        public float Consumed { get; set; }
    }
}
