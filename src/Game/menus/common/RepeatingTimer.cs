using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Menus;

/// <summary>Runs an action at once and then every period until disposed; the screens' countdowns tick on it.</summary>
public sealed class RepeatingTimer : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();

    private RepeatingTimer()
    {
    }

    public static RepeatingTimer Start(TaskService tasks, double periodMs, Action tick, ILogger? logger = null) =>
        Start(tasks, () => periodMs, tick, logger);

    /// <summary>Runs an action at once and then after each wait <paramref name="nextWaitMs"/> names (a countdown's next minute).</summary>
    public static RepeatingTimer Start(TaskService tasks, Func<double> nextWaitMs, Action tick, ILogger? logger = null)
    {
        var timer = new RepeatingTimer();
        timer.Run(tasks, nextWaitMs, tick).Forget(logger);
        return timer;
    }

    public void Dispose() => _cancel.Cancel();

    private async Task Run(TaskService tasks, Func<double> nextWaitMs, Action tick)
    {
        var token = _cancel.Token;
        while (!token.IsCancellationRequested)
        {
            tick();
            await tasks.Delay(Math.Max(0, nextWaitMs()), token);
        }
    }
}
