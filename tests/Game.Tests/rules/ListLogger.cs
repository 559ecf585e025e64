/*
 * Keeps log calls in memory as level and formatted text so that tests can compare them; every
 * level counts as enabled, and an exception reaches Lines only through what the formatter makes of
 * it.
 */
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.Rules;

internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception)));
}
