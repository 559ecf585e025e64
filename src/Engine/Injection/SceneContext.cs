using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Injection;

/// <summary>
/// The scene object that carries the composition root. It is built inactive; when it first comes alive
/// its installers fill one container and every component of the scene, active or not, gets its Construct
/// call. The container lives as long as the object.
/// </summary>
public sealed class SceneContext : Component
{
    private IInstaller[] _installers = [];

    public SceneContainer? Container { get; private set; }

    /// <summary>Scene data: when set, only this subtree is served (a scene whose other parts are wired elsewhere).</summary>
    public SceneObject? Only
    {
        get => Parts is [var one] ? one : null;
        set => Parts = value is null ? null : [value];
    }

    /// <summary>Scene data: when set, only these subtrees are served, in this order, from the one container.</summary>
    public IReadOnlyList<SceneObject>? Parts { get; set; }

    /// <summary>Scene data: the installers, in the scene's order.</summary>
    public void SetScene(params IInstaller[] installers) => _installers = installers;

    protected override void Awake()
    {
        var scene = Scene ?? throw new InvalidOperationException($"{this} is not in a scene.");
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Container = CompositionRoot.Install(scene, _installers, Parts);
        scene.Logger.LogInformation("Composition root on {Path} installed in {Ms:0} ms",
            Object.Path, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    protected override void OnDestroy() => Container?.Dispose();
}
