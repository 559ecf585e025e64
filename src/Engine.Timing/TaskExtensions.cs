using Microsoft.Extensions.Logging;

namespace Durak.Engine.Timing;

public static class TaskExtensions
{
    /// <summary>
    /// Starts no wait of its own: lets <paramref name="task"/> run on, ending silently when it is
    /// cancelled and logging any other failure, so no exception vanishes.
    /// </summary>
    public static void Forget(this Task task, ILogger? logger = null)
    {
        if (task.IsCompletedSuccessfully)
            return;
        if (task.IsCompleted)
        {
            Report(task, logger);
            return;
        }

        // A bare continuation is far cheaper than ContinueWith, which builds a task of its own. It keeps
        // the captured context: on the loop thread that means it runs inline, where a context-free
        // continuation would be sent to the thread pool.
        task.GetAwaiter().UnsafeOnCompleted(() =>
        {
            if (!task.IsCompletedSuccessfully)
                Report(task, logger);
        });
    }

    private static void Report(Task task, ILogger? logger)
    {
        if (task.IsCanceled || task.Exception is null)
            return;
        var errors = task.Exception.Flatten().InnerExceptions;
        if (errors.All(e => e is OperationCanceledException))
            return;
        // Without a logger of its own, the failure goes to the log of the loop it completed on.
        var context = SynchronizationContext.Current as LoopSynchronizationContext;
        var log = logger ?? context?.Logger;
        foreach (var error in errors)
        {
            if (error is OperationCanceledException)
                continue;
            if (error is LoopStopException stop && context is not null)
            {
                context.Loop.Stop(stop);
                continue;
            }
            if (log is null)
                Console.Error.WriteLine($"Unobserved failure in a fire-and-forget task: {error}");
            else
                log.LogError(error, "Unobserved failure in a fire-and-forget task");
        }
    }
}
