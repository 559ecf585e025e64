using Microsoft.Extensions.Logging;

namespace Durak.Engine.Timing;

/// <summary>
/// Waits measured on the loop's clock and frames. Every wait completes on the loop thread, in a
/// fixed order, and its awaiting code resumes right there, so runs are deterministic.
/// </summary>
public sealed partial class TaskService
{
    private readonly MainLoop _loop;
    private readonly PriorityQueue<ITimerEntry, double> _timers = new();
    private readonly List<ITimerEntry> _dueBuffer = new();
    private readonly Stack<WaitTimer> _waitPool = new();
    private readonly List<FrameWaiter> _frameWaiters = new();
    private readonly List<FrameWaiter> _frameWaitersAdded = new();
    private long _sequence;

    internal TaskService(MainLoop loop) => _loop = loop;

    /// <summary>Due time of the earliest live timer, or null when none is pending.</summary>
    public double? NextDueMs
    {
        get
        {
            if (IsHeld)
                return null;
            while (_timers.TryPeek(out var head, out var due))
            {
                if (head.IsPending)
                    return due;
                _timers.Dequeue().Dequeued();
            }

            return null;
        }
    }

    public bool HasFrameWaiters => _frameWaiters.Count > 0 || _frameWaitersAdded.Count > 0;

    /// <summary>Completes after <paramref name="milliseconds"/> of loop time; cancellation ends it as cancelled.</summary>
    public Task Delay(double milliseconds, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _loop.AssertLoopThread();
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);

        var timer = new DelayTimer(Now + milliseconds, _sequence++, cancellationToken);
        _timers.Enqueue(timer, timer.Due);
        return timer.Task;
    }

    /// <summary>Completes in the next frame.</summary>
    public Task NextFrame(CancellationToken cancellationToken = default)
    {
        var target = _loop.Frame + 1;
        return AddWaiter(new FrameWaiter(_ => _loop.Frame >= target, cancellationToken));
    }

    /// <summary>Completes in the first frame in which <paramref name="predicate"/> holds (at once if it holds now).</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);
        if (predicate())
            return Task.CompletedTask;
        return AddWaiter(new FrameWaiter(_ => predicate(), cancellationToken));
    }

    /// <summary>Watches a value once per frame and completes with the first value that differs from the current one.</summary>
    public async Task<T> WaitForChange<T>(Func<T> getter, CancellationToken cancellationToken = default)
    {
        var initial = getter();
        var comparer = EqualityComparer<T>.Default;
        var latest = initial;
        await AddWaiter(new FrameWaiter(_ =>
        {
            latest = getter();
            return !comparer.Equals(latest, initial);
        }, cancellationToken));
        return latest;
    }

    /// <summary>True when <paramref name="task"/> ended within <paramref name="milliseconds"/>; its failure, if any, is rethrown.</summary>
    public async Task<bool> WithTimeout(Task task, double milliseconds, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var delay = Delay(milliseconds, timeout.Token);
        var first = await Task.WhenAny(task, delay);
        if (first != task)
        {
            cancellationToken.ThrowIfCancellationRequested();
            return false;
        }

        // Drop the timeout's timer now rather than leave it pending until it would have fired.
        timeout.Cancel();
        await task;
        return true;
    }

    /// <summary>The result of <paramref name="task"/>, or a <see cref="TimeoutException"/> after <paramref name="milliseconds"/>.</summary>
    public async Task<T> WithTimeout<T>(Task<T> task, double milliseconds, CancellationToken cancellationToken = default)
    {
        if (!await WithTimeout((Task)task, milliseconds, cancellationToken))
            throw new TimeoutException($"The operation did not finish within {milliseconds} ms.");
        return await task;
    }

    /// <summary>Runs every timer due at <paramref name="now"/> in the order the waits were started, then the frame waiters.</summary>
    internal int RunDue(double now, long frame)
    {
        var ran = 0;
        while (!IsHeld && _timers.TryPeek(out _, out var due) && due <= now)
        {
            var timer = _timers.Dequeue();
            if (timer.IsPending)
                _dueBuffer.Add(timer);
            else
                timer.Dequeued();
        }

        if (_dueBuffer.Count > 1)
            _dueBuffer.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var timer in _dueBuffer)
        {
            if (timer.TryFire())
                ran++;
            timer.Dequeued();
        }

        _dueBuffer.Clear();
        ran += RunFrameWaiters(frame);
        return ran;
    }

    internal void CancelAll()
    {
        while (_timers.TryDequeue(out var timer, out _))
        {
            timer.Abandon();
            timer.Dequeued();
        }
        foreach (var waiter in _frameWaiters)
            waiter.Abandon();
        foreach (var waiter in _frameWaitersAdded)
            waiter.Abandon();
        _frameWaiters.Clear();
        _frameWaitersAdded.Clear();
    }

    private Task AddWaiter(FrameWaiter waiter)
    {
        _loop.AssertLoopThread();
        _frameWaitersAdded.Add(waiter);
        return waiter.Task;
    }

    private int RunFrameWaiters(long frame)
    {
        // Waiters added during this pass start checking next frame, so NextFrame really waits one.
        _frameWaiters.AddRange(_frameWaitersAdded);
        _frameWaitersAdded.Clear();
        var ran = 0;
        for (var i = 0; i < _frameWaiters.Count; i++)
        {
            var waiter = _frameWaiters[i];
            if (waiter.Check(frame, _loop.Logger))
            {
                ran++;
                _frameWaiters[i] = null!;
            }
        }

        _frameWaiters.RemoveAll(static w => w is null);
        return ran;
    }

    private sealed class DelayTimer : TaskCompletionSource, ITimerEntry
    {
        private CancellationTokenRegistration _registration;

        public DelayTimer(double due, long sequence, CancellationToken cancellationToken)
            : base(TaskCreationOptions.None)
        {
            Due = due;
            Sequence = sequence;
            if (cancellationToken.CanBeCanceled)
                _registration = cancellationToken.UnsafeRegister(static (s, ct) => ((DelayTimer)s!).TrySetCanceled(ct), this);
        }

        public double Due { get; private set; }
        public long Sequence { get; }

        public bool IsPending => !Task.IsCompleted;

        public void Postpone(double milliseconds) => Due += milliseconds;

        public bool TryFire()
        {
            _registration.Dispose();
            return TrySetResult();
        }

        public void Abandon()
        {
            _registration.Dispose();
            TrySetCanceled();
        }

        public void Dequeued()
        {
        }
    }

    private sealed class FrameWaiter : TaskCompletionSource
    {
        private readonly Func<long, bool> _done;
        private readonly CancellationToken _cancellationToken;

        public FrameWaiter(Func<long, bool> done, CancellationToken cancellationToken)
            : base(TaskCreationOptions.None)
        {
            _done = done;
            _cancellationToken = cancellationToken;
        }

        /// <summary>True when the waiter is finished and can be dropped.</summary>
        public bool Check(long frame, ILogger logger)
        {
            if (Task.IsCompleted)
                return true;
            if (_cancellationToken.IsCancellationRequested)
                return TrySetCanceled(_cancellationToken) || true;
            try
            {
                return _done(frame) && TrySetResult();
            }
            catch (Exception e)
            {
                logger.LogDebug(e, "A frame wait's condition threw");
                return TrySetException(e) || true;
            }
        }

        public void Abandon() => TrySetCanceled();
    }
}
