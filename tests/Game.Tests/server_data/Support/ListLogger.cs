/*
 * Collects formatted log lines in memory, so a test can filter them by level once the code under
 * test has run.
 */
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>Keeps every log line with its level.</summary>
public sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// Reports each level as enabled, so callers that ask first still log.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception)));
}
