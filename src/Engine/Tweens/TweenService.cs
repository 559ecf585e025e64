using Durak.Engine.Timing;

namespace Durak.Engine.Tweens;

/// <summary>
/// Runs every tween once per frame at the loop's tween phase. A tween made during a frame starts
/// moving in the next one, so it gets only time that passed after it was made.
/// </summary>
public sealed partial class TweenService
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MainLoop, TweenService> s_byLoop = new();

    private readonly MainLoop? _loop;
    private readonly List<Tween> _running = new();
    private readonly List<(Tween Tween, long Frame, bool AfterStep)> _added = new();
    private long _steppedFrame = -1;

    /// <summary>
    /// The service of <paramref name="loop"/>, stepped at its tween phase (a loop has one); without a
    /// loop, a service stepped by hand with <see cref="Step"/>. Tweens find it through their target's scene.
    /// </summary>
    public TweenService(MainLoop? loop = null)
    {
        _loop = loop;
        if (loop is null)
            return;

        if (!s_byLoop.TryAdd(loop, this))
            throw new InvalidOperationException("This main loop already has a tween service; use TweenService.For(loop).");
        loop.TweenPhase += () => Step((float)(loop.DeltaMs / 1000.0));
    }

    /// <summary>The one service of <paramref name="loop"/>, made on first use.</summary>
    public static TweenService For(MainLoop loop)
    {
        lock (s_byLoop)
            return s_byLoop.TryGetValue(loop, out var service) ? service : new TweenService(loop);
    }

    /// <summary>Tweens still running or waiting to start, sequences counted once.</summary>
    public int ActiveCount => _running.Count(t => t.IsActive && !t.InSequence) + _added.Count(a => a.Tween.IsActive && !a.Tween.InSequence);

    /// <summary>The tweens counted by <see cref="ActiveCount"/>, for a debug line.</summary>
    public IEnumerable<Tween> Active => _running.Concat(_added.Select(a => a.Tween)).Where(t => t.IsActive && !t.InSequence);

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        var frame = _loop?.Frame ?? -1;
        _added.Add((tween, frame, _steppedFrame == frame));
        return tween;
    }

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>While true, <see cref="Step"/> advances nothing (a paused game).</summary>
    public bool IsHeld { get; set; }

    /// <summary>Advances every tween by <paramref name="seconds"/>; returns how many are still going.</summary>
    public int Step(float seconds)
    {
        // A held game stands still: its tweens keep their places until it goes on.
        if (IsHeld)
            return _running.Count;
        var frame = _loop?.Frame ?? -1;
        foreach (var tween in _running.ToArray())
            if (!tween.InSequence)
                tween.Advance(seconds);
        var added = _added.ToArray();
        _added.Clear();
        foreach (var (tween, born, afterStep) in added)
        {
            if (tween.InSequence || !tween.IsActive)
                continue;
            _running.Add(tween);
            var bornThisFrame = _loop is not null && born == frame && !afterStep;
            tween.Advance(bornThisFrame ? 0 : seconds);
        }

        _running.RemoveAll(t => !t.IsActive || t.InSequence);
        _steppedFrame = frame;
        return _running.Count;
    }
}
