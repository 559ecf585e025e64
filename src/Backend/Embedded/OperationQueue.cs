using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Embedded;

/// <summary>Runs the backend's operations one at a time, in the order they were made, off the caller's thread.</summary>
internal sealed class OperationQueue : IAsyncDisposable
{
    private readonly Channel<Func<Task>> _channel = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ILogger _logger;
    private readonly Action _onStopped;
    private readonly Task _loop;

    public OperationQueue(ILogger logger, Action onStopped)
    {
        _logger = logger;
        _onStopped = onStopped;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>False once the queue has been closed.</summary>
    public bool TryEnqueue(Func<Task> operation) => _channel.Writer.TryWrite(operation);

    /// <summary>Refuses new operations; the ones already queued still run.</summary>
    public void Close() => _channel.Writer.TryComplete();

    public async ValueTask DisposeAsync()
    {
        Close();
        await _loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        try
        {
            await foreach (var operation in _channel.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    await operation().ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    // Operations report their own failures; this only keeps the queue alive after a bug.
                    _logger.LogError(e, "Backend operation failed unexpectedly");
                }
            }
        }
        finally
        {
            _onStopped();
        }
    }
}
