/*
 * Turns a synchronous piece of backend work into a task for the caller. Run captures the caller's
 * context, queues the work and posts the outcome, result or exception, back to that context.
 * Exceptions from the work other than BackendException are logged and wrapped in one with code
 * Internal.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Embedded;

public sealed partial class EmbeddedBackend
{
    /// <summary>
    /// Queues <paramref name="work"/> behind every earlier operation. The latency delay starts now, at the
    /// call, so a test clock advanced right after the call releases it.
    /// </summary>
    internal Task<T> Run<T>(Func<T> work, bool needsConnection = true)
    {
        var context = SynchronizationContext.Current;
        var completion = Callbacks.Completion<T>(context);
        // With a latency of 100 ms, two calls made together both come due after about 100 ms, not
        // 200, as each delay runs from its own call.
        var delay = LatencyDelay();
        var queued = _queue.TryEnqueue(async () =>
        {
            await delay.ConfigureAwait(false);
            T result = default!;
            Exception? error = null;
            try
            {
                // Tested when the operation's turn comes, not at the call, so a connection lost
                // while it waits still fails it.
                if (needsConnection && _offline)
                    throw Unreachable();
                result = work();
            }
            catch (BackendException e)
            {
                error = e;
            }
            catch (SqliteException e)
            {
                _logger.LogError(e, "Backend store operation failed");
                error = new BackendException(BackendErrorCode.Internal, "Backend store failed: " + e.Message, e);
            }
            catch (Exception e)
            {
                _logger.LogError(e, "Backend operation failed");
                error = new BackendException(BackendErrorCode.Internal, "Backend operation failed: " + e.Message, e);
            }

            Callbacks.Post(context, () =>
            {
                if (error is null)
                    completion.SetResult(result);
                else
                    completion.SetException(error);
            });
        });
        // The lambda was not queued, so nothing else would complete the task and its awaiter would
        // wait forever.
        if (!queued)
            completion.SetException(new BackendException(BackendErrorCode.Unavailable, "The backend has been closed"));
        return completion.Task;
    }

    internal Task LatencyDelay()
    {
        var latency = Latency;
        return latency > TimeSpan.Zero ? Task.Delay(latency, _time) : Task.CompletedTask;
    }

    internal static BackendException Unreachable() =>
        new(BackendErrorCode.Unavailable, "The backend cannot be reached: no connection");
}
