namespace Durak.Engine.Timing;

public sealed partial class TaskService
{
    /// <summary>
    /// Like <see cref="Delay"/>, but awaited as a bool, true when the time ran out and false when the
    /// wait was cancelled or its loop shut down, and without allocating: the timers are pooled.
    /// For hot paths such as turn timers and thinking times, where cancellation is routine.
    /// Await it once, right away.
    /// </summary>
    public LoopWait Wait(double milliseconds, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _loop.AssertLoopThread();
        if (cancellationToken.IsCancellationRequested)
            return default;

        var timer = _waitPool.Count > 0 ? _waitPool.Pop() : new WaitTimer(this);
        var version = timer.Rent(Now + milliseconds, _sequence++, cancellationToken);
        _timers.Enqueue(timer, timer.Due);
        return new LoopWait(timer, version);
    }

    private void Return(WaitTimer timer) => _waitPool.Push(timer);

    private interface ITimerEntry
    {
        double Due { get; }
        long Sequence { get; }
        bool IsPending { get; }
        bool TryFire();
        void Abandon();

        /// <summary>Moves the due time on; only while the entry is out of the queue.</summary>
        void Postpone(double milliseconds);

        /// <summary>The entry has left the timer queue.</summary>
        void Dequeued();
    }

    internal sealed class WaitTimer : ITimerEntry
    {
        private const int PENDING = 0;
        private const int RAN_OUT = 1;
        private const int CANCELLED = 2;

        private readonly TaskService _owner;
        private CancellationTokenRegistration _registration;
        private Action? _continuation;
        private int _state;
        private bool _inQueue;
        private bool _consumed;

        public WaitTimer(TaskService owner) => _owner = owner;

        public double Due { get; private set; }
        public long Sequence { get; private set; }
        public int Version { get; private set; }
        public bool IsPending => _state == PENDING;

        public int Rent(double due, long sequence, CancellationToken cancellationToken)
        {
            Due = due;
            Sequence = sequence;
            _state = PENDING;
            _inQueue = true;
            _consumed = false;
            _continuation = null;
            if (cancellationToken.CanBeCanceled)
                _registration = cancellationToken.UnsafeRegister(static s => ((WaitTimer)s!).End(CANCELLED), this);
            return ++Version;
        }

        public bool IsCompleted(int version)
        {
            Check(version);
            return _state != PENDING;
        }

        public void OnCompleted(Action continuation, int version)
        {
            Check(version);
            if (_continuation is not null)
                throw new InvalidOperationException("A loop wait can be awaited only once.");
            if (_state != PENDING)
                continuation();
            else
                _continuation = continuation;
        }

        public bool GetResult(int version)
        {
            Check(version);
            if (_state == PENDING)
                throw new InvalidOperationException("A loop wait was read before it ended.");
            var ranOut = _state == RAN_OUT;
            _consumed = true;
            Recycle();
            return ranOut;
        }

        public bool TryFire() => End(RAN_OUT);

        public void Postpone(double milliseconds) => Due += milliseconds;

        /// <summary>Ends this wait as cancelled, if it is still the one the caller holds and still pending.</summary>
        public void Cancel(int version)
        {
            if (version == Version)
                End(CANCELLED);
        }

        public void Abandon() => End(CANCELLED);

        public void Dequeued()
        {
            _inQueue = false;
            Recycle();
        }

        private bool End(int state)
        {
            if (_state != PENDING)
                return false;
            _state = state;
            _registration.Dispose();
            _registration = default;
            var continuation = _continuation;
            _continuation = null;
            continuation?.Invoke();
            return true;
        }

        // Back to the pool only once the queue has let go of it and its awaiter has read it.
        private void Recycle()
        {
            if (_consumed && !_inQueue)
            {
                _consumed = false;
                _owner.Return(this);
            }
        }

        private void Check(int version)
        {
            if (version != Version)
                throw new InvalidOperationException("A loop wait was awaited after it was read.");
        }
    }
}
