/*
 * Pins where callbacks run: a listener added, or a write begun, under a SynchronizationContext
 * reports back by posting to that context. QueueingContext holds the posts until RunAll, so the
 * test decides when they run and on which thread.
 */
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

public class ContextTests
{
    [Fact]
    public async Task Completions_and_listener_calls_wait_for_the_captured_context()
    {
        await using var f = await Fixture.Create();
        var context = new QueueingContext();
        var previous = SynchronizationContext.Current;
        var handlerThreads = new List<int>();
        Task write;
        // Installed only around the calls that capture it; left in place, the test's own awaits
        // could be posted to a queue nobody empties.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            f.Mine("name").AddValueListener(_ => handlerThreads.Add(Environment.CurrentManagedThreadId));
            write = f.Mine("name").SetValueAsync("Иван");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        // First value, changed value, write completion: all posted, none run yet.
        context.WaitForPosts(3);
        Assert.Empty(handlerThreads);
        Assert.False(write.IsCompleted);

        Assert.Equal(3, context.RunAll());
        // Both handler calls ran inside RunAll, on the thread that called it.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], handlerThreads);
        Assert.True(write.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task A_listener_disposed_before_its_post_runs_is_not_called()
    {
        await using var f = await Fixture.Create();
        var context = new QueueingContext();
        var previous = SynchronizationContext.Current;
        var calls = 0;
        IDisposable subscription;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            subscription = f.Mine("coins").AddValueListener(_ => calls++);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        context.WaitForPosts(1);
        // The post is already queued, so only a check made when it runs can keep the handler from
        // being called.
        subscription.Dispose();
        context.RunAll();

        Assert.Equal(0, calls);
    }
}
