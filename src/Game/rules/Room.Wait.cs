using System.Runtime.CompilerServices;

namespace BaseDurak;

public sealed partial class Room
{
    /// <summary>
    /// A wait on the loop's clock that ends with false instead of throwing when it is cancelled or
    /// its loop shuts down: cancellations are routine here (every move restarts the turn timer).
    /// </summary>
    private LoopWait Wait(double milliseconds, CancellationToken ct) => new(_tasks.Delay(milliseconds, ct), ct);

    private readonly struct LoopWait
    {
        private readonly Task _delay;
        private readonly CancellationToken _ct;

        public LoopWait(Task delay, CancellationToken ct)
        {
            _delay = delay;
            _ct = ct;
        }

        public Awaiter GetAwaiter() => new(_delay, _ct);

        public readonly struct Awaiter : ICriticalNotifyCompletion
        {
            private const ConfigureAwaitOptions Options = ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing;

            private readonly Task _delay;
            private readonly CancellationToken _ct;
            private readonly ConfiguredTaskAwaitable.ConfiguredTaskAwaiter _inner;

            public Awaiter(Task delay, CancellationToken ct)
            {
                _delay = delay;
                _ct = ct;
                _inner = delay.ConfigureAwait(Options).GetAwaiter();
            }

            public bool IsCompleted => _inner.IsCompleted;

            public void OnCompleted(Action continuation) => _inner.OnCompleted(continuation);

            public void UnsafeOnCompleted(Action continuation) => _inner.UnsafeOnCompleted(continuation);

            public bool GetResult()
            {
                _inner.GetResult();
                return _delay.IsCompletedSuccessfully && !_ct.IsCancellationRequested;
            }
        }
    }
}
