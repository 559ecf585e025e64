using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// A logger for what starts before the log does (the settings are read before the window opens, while the
/// log is still being made): lines are held until <see cref="Attach"/> and then written in order.
/// </summary>
internal sealed class LateLogger : ILogger
{
    private readonly List<Action<ILogger>> _held = [];
    private readonly Lock _gate = new();
    private ILogger? _target;

    public void Attach(ILogger target)
    {
        lock (_gate)
        {
            _target = target;
            foreach (var line in _held)
                line(target);
            _held.Clear();
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => _target?.IsEnabled(logLevel) ?? logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_gate)
        {
            if (_target is { } target)
            {
                target.Log(logLevel, eventId, state, exception, formatter);
                return;
            }

            _held.Add(t => t.Log(logLevel, eventId, state, exception, formatter));
        }
    }
}
