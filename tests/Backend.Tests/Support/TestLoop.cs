using System.Collections.Concurrent;

namespace Durak.Backend.Tests.Support;

/// <summary>
/// A single-threaded loop with its own synchronization context, as the game's main loop has: every
/// posted callback runs on the loop thread in the order it was posted.
/// </summary>
public sealed class TestLoop : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = [];

    private TestLoop()
    {
    }

    public int ThreadId { get; private set; }

    public static bool IsOnLoop => Current is TestLoop loop && loop.ThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Runs <paramref name="body"/> on a new loop and completes with it.</summary>
    public static Task Run(Func<Task> body)
    {
        var loop = new TestLoop();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            loop.ThreadId = Environment.CurrentManagedThreadId;
            SetSynchronizationContext(loop);
            loop.Post(async _ =>
            {
                try
                {
                    await body();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
                finally
                {
                    loop._queue.CompleteAdding();
                }
            }, null);
            foreach (var (callback, state) in loop._queue.GetConsumingEnumerable())
                callback(state);
        })
        { IsBackground = true, Name = "test loop" };
        thread.Start();
        return done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        // Posts that arrive after the test body ended are dropped, as on a closed game loop.
        if (!_queue.IsAddingCompleted)
        {
            try
            {
                _queue.Add((d, state));
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    public override SynchronizationContext CreateCopy() => this;
}
