using System.Runtime.CompilerServices;

namespace Durak.Engine.Timing;

/// <summary>An allocation-free wait on the loop's clock; awaiting it gives true when the time ran out, false when cancelled.</summary>
public readonly struct LoopWait
{
    private readonly TaskService.WaitTimer? _timer;
    private readonly int _version;

    internal LoopWait(TaskService.WaitTimer timer, int version)
    {
        _timer = timer;
        _version = version;
    }

    public Awaiter GetAwaiter() => new(_timer, _version);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly TaskService.WaitTimer? _timer;
        private readonly int _version;

        internal Awaiter(TaskService.WaitTimer? timer, int version)
        {
            _timer = timer;
            _version = version;
        }

        // A wait made with an already cancelled token has no timer and is over at once.
        public bool IsCompleted => _timer is null || _timer.IsCompleted(_version);

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        // Timers end on the loop thread, so the continuation runs right there, in start order.
        public void UnsafeOnCompleted(Action continuation)
        {
            if (_timer is null)
                continuation();
            else
                _timer.OnCompleted(continuation, _version);
        }

        public bool GetResult() => _timer is not null && _timer.GetResult(_version);

        /// <summary>
        /// Ends the wait at once as cancelled (its continuation runs now and reads false); nothing
        /// when it has already ended. Cheaper than a cancellation source per wait on hot paths.
        /// </summary>
        public void Cancel() => _timer?.Cancel(_version);
    }
}
