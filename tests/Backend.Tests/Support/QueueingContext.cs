using System.Collections.Concurrent;

namespace Durak.Backend.Tests.Support;

/// <summary>A context that only queues posts; the test runs them when it chooses, on its own thread.</summary>
// The semaphore only counts posts and never hands out a wait handle: nothing to dispose.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "SemaphoreSlim as a counter only")]
public sealed class QueueingContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posts = new();
    private readonly SemaphoreSlim _posted = new(0);

    public int Pending => _posts.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _posts.Enqueue((d, state));
        _posted.Release();
    }

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    /// <summary>Blocks until <paramref name="count"/> posts have arrived in all.</summary>
    public void WaitForPosts(int count)
    {
        for (var i = 0; i < count; i++)
            Assert.True(_posted.Wait(TimeSpan.FromSeconds(10)), $"expected {count} posts, got {i}");
    }

    public int RunAll()
    {
        var ran = 0;
        while (_posts.TryDequeue(out var post))
        {
            post.Callback(post.State);
            ran++;
        }

        return ran;
    }
}
