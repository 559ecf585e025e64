using Microsoft.Extensions.Logging;

namespace Durak.Simulator;

/// <summary>With DURAK_TABLE_TRACE set, the room's and the presenter's log lines of a replayed game, stamped with the loop time.</summary>
internal sealed class TableTrace(Func<double> now) : ILogger
{
    public static bool Enabled => Environment.GetEnvironmentVariable("DURAK_TABLE_TRACE") is { Length: > 0 };

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Console.WriteLine($"{now():0} {logLevel}: {formatter(state, exception)}");
}
