/*
 * Accepts entries of every level and stores each as level, message and exception message; without
 * an exception the line ends in a space.
 */
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Tests;

/// <summary>Collects log lines so tests can assert on them.</summary>
public sealed class ListLogger : ILogger
{
    public List<string> Lines { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // The list doubles as the lock, so concurrent log calls cannot corrupt it.
        lock (Lines)
            Lines.Add($"{logLevel}: {formatter(state, exception)} {exception?.Message}");
    }
}
