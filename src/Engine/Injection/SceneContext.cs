using Durak.Engine.Scenes;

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

    /// <summary>Scene data: the installers, in the scene's order.</summary>
    public void SetScene(params IInstaller[] installers) => _installers = installers;

    protected override void Awake() =>
        Container = CompositionRoot.Install(Scene ?? throw new InvalidOperationException($"{this} is not in a scene."), _installers);

    protected override void OnDestroy() => Container?.Dispose();
}
