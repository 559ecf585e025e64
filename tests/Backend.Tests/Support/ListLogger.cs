/*
 * Keeps log lines of every level in memory for tests to inspect; the concurrent queue accepts
 * lines from several threads, and an exception shows only as far as the formatter includes it.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Tests.Support;

public sealed class ListLogger : ILogger
{
    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Enqueue((logLevel, formatter(state, exception)));
}
