using Durak.Engine.Scenes;

namespace Durak.Engine.Tweens;

/// <summary>
/// A change over time, stepped by the <see cref="TweenService"/>: it waits its delay, then runs
/// for its duration with its ease and completes. Start values are read when it starts, not when
/// it is made. Killing stops it where it is; completing jumps to the end first.
/// </summary>
public abstract partial class Tween
{
    private readonly List<Action> _onComplete = new();
    private TaskCompletionSource? _done;
    private float _elapsed;
    private bool _started;

    protected Tween(float duration)
    {
        if (duration < 0 || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"A {GetType().Name} cannot last a negative time.");
        Duration = duration;
    }

    /// <summary>Seconds from start to end, the delay excluded.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds run since the start, the delay excluded.</summary>
    public float Elapsed => _elapsed;

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>The object the tween works on; destroying it kills the tween.</summary>
    public object? Target { get; protected set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>0..1 share of the duration run so far.</summary>
    public float Progress => Duration <= 0 ? (IsComplete ? 1 : 0) : Math.Clamp(_elapsed / Duration, 0, 1);

    internal bool InSequence { get; set; }

    internal bool TargetGone => Target switch
    {
        SceneObject obj => obj.IsDestroyed,
        Component component => component.IsDestroyed,
        _ => false,
    };

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds, nameof(seconds));
        Delay = seconds;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete.Add(action);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            return;
        }

        IsKilled = true;
        OnKilled();
        _done?.TrySetResult();
    }

    /// <summary>Jumps to the end, runs the completion callbacks, and ends.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        Delay = 0;
        Advance(float.PositiveInfinity);
    }

    /// <summary>A task that ends when the tween completes or is killed.</summary>
    public Task ToTask()
    {
        if (!IsActive)
            return Task.CompletedTask;
        // Completed on the loop thread while tweens step, so awaiting code resumes right there, in
        // order; asynchronous continuations would go through the thread pool instead.
        _done ??= new TaskCompletionSource();
        return _done.Task;
    }

    /// <summary>As <see cref="ToTask"/>; cancelling the token ends the wait (as cancelled), not the tween.</summary>
    public Task AwaitCompletion(CancellationToken cancellationToken = default) => ToTask().WaitAsync(cancellationToken);

    /// <summary>Moves the tween on by <paramref name="seconds"/>; false once it is over.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive)
            return false;
        if (TargetGone)
        {
            Kill();
            return false;
        }

        if (Delay > 0)
        {
            var used = MathF.Min(Delay, seconds);
            Delay -= used;
            seconds -= used;
            if (Delay > 0)
                return true;
        }

        if (!_started)
        {
            _started = true;
            OnStart();
        }

        _elapsed = MathF.Min(Duration, _elapsed + seconds);
        var t = Duration <= 0 ? 1f : _elapsed / Duration;
        Apply(Easing.Apply(Ease, t), _elapsed);
        if (_elapsed < Duration || !IsActive)
            return IsActive;
        IsComplete = true;
        foreach (var callback in _onComplete.ToArray())
            callback();
        _done?.TrySetResult();
        return false;
    }

    /// <summary>Reads start values; called once, when the delay is over.</summary>
    protected virtual void OnStart() { }

    /// <summary>Sets the state for eased progress <paramref name="eased"/> (0..1) at <paramref name="elapsed"/> seconds.</summary>
    protected abstract void Apply(float eased, float elapsed);

    protected virtual void OnKilled() { }
}
