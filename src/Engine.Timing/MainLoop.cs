using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Engine.Timing;

/// <summary>
/// The one loop that runs the game. A frame is: input, clock, due timers and posted
/// continuations, per-frame updates, tweens, drawing. Only the thread that built the loop runs it;
/// other threads may only <see cref="Post(Action)"/> work to it.
/// </summary>
public sealed class MainLoop : IDisposable
{
    // A frame that keeps posting work to itself is a bug; stop draining rather than hang.
    private const int MaxPostedPerFrame = 1_000_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly int _threadId;
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;
    private LoopStopException? _stop;

    public MainLoop(ILoopClock clock, ILogger? logger = null)
    {
        Clock = clock;
        Logger = logger ?? NullLogger.Instance;
        _threadId = Environment.CurrentManagedThreadId;
        Time = clock.NowMs;
        Tasks = new TaskService(this);
        SynchronizationContext = new LoopSynchronizationContext(this);
        _previousContext = System.Threading.SynchronizationContext.Current;
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
    }

    public ILoopClock Clock { get; }
    public ILogger Logger { get; }
    public TaskService Tasks { get; }
    public LoopSynchronizationContext SynchronizationContext { get; }

    /// <summary>Clock reading at the start of the current frame, in ms.</summary>
    public double Time { get; private set; }

    public double DeltaMs { get; private set; }
    public long Frame { get; private set; }
    public bool IsLoopThread => Environment.CurrentManagedThreadId == _threadId;
    public bool HasPostedWork => !_posted.IsEmpty;

    public event Action? InputPhase;
    public event Action? UpdatePhase;
    public event Action? TweenPhase;
    public event Action? DrawPhase;

    /// <summary>
    /// Called when another thread posts work: a window that sleeps between events wakes for it. It may run
    /// on any thread and must be cheap.
    /// </summary>
    public Action? Waker { get; set; }

    /// <summary>Ends the current frame with <paramref name="failure"/> thrown out of <see cref="RunFrame"/>; the first one wins.</summary>
    public void Stop(LoopStopException failure) => Interlocked.CompareExchange(ref _stop, failure, null);

    /// <summary>Queues work for the loop thread; safe from any thread.</summary>
    public void Post(SendOrPostCallback callback, object? state)
    {
        _posted.Enqueue((callback, state));
        if (Waker is { } wake && !IsLoopThread)
            wake();
    }

    public void Post(Action action) => Post(static s => ((Action)s!).Invoke(), action);

    /// <summary>
    /// Makes this loop the thread's current one (its synchronisation context, so awaits come back here) until
    /// the result is disposed. Frames do this themselves; code that acts on one of several loops of a thread
    /// from outside their frames says which with it.
    /// </summary>
    public IDisposable Enter() => new ScopeBox(EnterScope());

    // Every frame enters its loop; a struct scope keeps that free of allocation.
    private Scope EnterScope()
    {
        AssertLoopThread();
        var scope = new Scope(this, System.Threading.SynchronizationContext.Current);
        System.Threading.SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        return scope;
    }

    /// <summary>Runs one frame at the clock's current reading.</summary>
    public void RunFrame()
    {
        AssertLoopThread();
        var entered = EnterScope();
        try
        {
            var now = Clock.NowMs;
            DeltaMs = Frame == 0 ? 0 : now - Time;
            Time = now;
            Frame++;

            InputPhase?.Invoke();
            DrainPosted();
            Tasks.RunDue(now, Frame);
            DrainPosted();
            UpdatePhase?.Invoke();
            TweenPhase?.Invoke();
            DrainPosted();
            DrawPhase?.Invoke();
        }
        finally
        {
            entered.Exit();
        }

        if (Interlocked.Exchange(ref _stop, null) is { } stop)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(stop);
    }

    /// <summary>Runs posted callbacks until the queue is empty; returns how many ran.</summary>
    public int DrainPosted()
    {
        var ran = 0;
        while (_posted.TryDequeue(out var item))
        {
            try
            {
                item.Callback(item.State);
            }
            catch (LoopStopException e)
            {
                Stop(e);
            }
            catch (Exception e)
            {
                Logger.LogError(e, "Unhandled exception in a posted callback");
            }

            if (++ran >= MaxPostedPerFrame)
            {
                Logger.LogWarning("More than {Count} callbacks posted in one frame; the rest waits for the next frame", MaxPostedPerFrame);
                break;
            }
        }

        return ran;
    }

    public void AssertLoopThread()
    {
        if (!IsLoopThread)
            throw new InvalidOperationException(
                $"Loop work called from thread {Environment.CurrentManagedThreadId}; the loop runs on thread {_threadId}. Post to the loop instead.");
    }

    private readonly struct Scope(MainLoop loop, SynchronizationContext? context)
    {
        public void Exit()
        {
            if (System.Threading.SynchronizationContext.Current == loop.SynchronizationContext)
                System.Threading.SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    private sealed class ScopeBox(Scope scope) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            scope.Exit();
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Tasks.CancelAll();
        if (IsLoopThread && System.Threading.SynchronizationContext.Current == SynchronizationContext)
            System.Threading.SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
