using System.Collections.Concurrent;

namespace Durak.Server.Hub;

/// <summary>
/// Threads of their own for the store's blocking work: a transaction holds one while it waits on the
/// database, and the thread pool, which serves the sockets, never has its threads tied up or outgrown.
/// </summary>
internal sealed class StoreWorkers : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly List<Thread> _threads = [];

    public StoreWorkers(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "store " + i };
            thread.Start();
            _threads.Add(thread);
        }
    }

    /// <summary>Runs <paramref name="work"/> on one of the threads; its result or exception completes the task.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _work.Add(() =>
            {
                try
                {
                    completion.SetResult(work());
                }
                catch (Exception e)
                {
                    completion.SetException(e);
                }
            });
        }
        catch (InvalidOperationException e)
        {
            completion.SetException(new ObjectDisposedException("The server is stopping", e));
        }

        return completion.Task;
    }

    public void Dispose() => _work.CompleteAdding();

    private void Run()
    {
        foreach (var item in _work.GetConsumingEnumerable())
            item();
    }
}
