using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A visual scene's script as named steps run one after another on the loop: actions (which may wait),
/// waits until something holds, and asserts. The tests run them headless to the end; the window runs them
/// as they come, or one per key press with <c>--step</c>.
/// </summary>
public sealed class SceneSteps
{
    public const double DEFAULT_TIMEOUT_MS = 10_000;

    private readonly List<(string Name, Func<TaskService, Task> Run)> _steps = new();

    /// <summary>The step names, in order.</summary>
    public IReadOnlyList<string> Names => _steps.Select(s => s.Name).ToList();

    /// <summary>Steps finished so far.</summary>
    public int Completed { get; private set; }

    /// <summary>The step that failed, with why; null while none has.</summary>
    public string? Failure { get; private set; }

    public bool IsDone => Completed == _steps.Count || Failure is not null;

    /// <summary>When set, awaited before every step: the window's stepping waits for a key here.</summary>
    public Func<TaskService, Task>? Gate { get; set; }

    public SceneSteps Step(string name, Action action) => Add(name, _ =>
    {
        action();
        return Task.CompletedTask;
    });

    /// <summary>A step that takes its time on the loop (delays, frames).</summary>
    public SceneSteps Step(string name, Func<TaskService, Task> action) => Add(name, action);

    /// <summary>Waits until <paramref name="condition"/> holds, tested every frame; failing when the loop's clock passes the timeout.</summary>
    public SceneSteps WaitUntil(string name, Func<bool> condition, double timeoutMs = DEFAULT_TIMEOUT_MS) => Add(name, async tasks =>
    {
        using var timeout = new CancellationTokenSource();
        var expired = tasks.Delay(timeoutMs, timeout.Token);
        await tasks.WaitUntil(() => condition() || expired.IsCompleted);
        if (!condition())
            throw new SceneStepException($"still not true after {timeoutMs:0} ms");
        // Cancelled here on the loop, not on the pool: a headless run that finds nothing pending stops there.
        timeout.Cancel();
    });

    public SceneSteps Assert(string name, Func<bool> condition) => Add(name, _ =>
        condition() ? Task.CompletedTask : throw new SceneStepException("does not hold"));

    /// <summary>Runs the steps on <paramref name="scene"/>'s loop; until they end the window counts as busy (see <see cref="Running"/>).</summary>
    public Task Start(Scene scene, ILogger logger)
    {
        var task = Run(scene.Tasks, logger);
        task.Forget(logger);
        _running = task;
        return task;
    }

    private Task? _running;

    /// <summary>
    /// The steps have started and not ended: the window keeps ticking for them and a screenshot waits for the
    /// last, without a frame drawn for each tick.
    /// </summary>
    public bool Running => _running is { IsCompleted: false };

    private async Task Run(TaskService tasks, ILogger logger)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var (name, run) = _steps[i];
            if (Gate is { } gate)
                await gate(tasks);
            logger.LogInformation("Step {Number}/{Count}: {Name}", i + 1, _steps.Count, name);
            try
            {
                await run(tasks);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Failure = $"{name}: {e.Message}";
                logger.LogError(e, "Step {Name} failed", name);
                return;
            }

            Completed++;
        }
    }

    private SceneSteps Add(string name, Func<TaskService, Task> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _steps.Add((name, run));
        return this;
    }
}

public static class VisualScenes
{
    /// <summary>Builds <paramref name="scene"/> and starts its steps: what the window and the tests both do.</summary>
    public static SceneSteps Open(this IVisualScene scene, VisualSceneContext context)
    {
        scene.Build(context);
        context.Steps.Assert("no component failed", () => context.Scene.FailureCount == 0);
        context.Steps.Start(context.Scene, context.Logger);
        return context.Steps;
    }
}

/// <summary>A step of a visual scene that did not come true.</summary>
public sealed class SceneStepException(string message) : Exception(message);
