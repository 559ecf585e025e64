using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>
/// What the world gives every other installer: its context (backend, device settings, log), the scene's
/// loop and its task service. The start-up pieces that run before sign-in are served from this alone.
/// </summary>
public sealed class ApplicationInstaller(GameContext context) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        services.BindInstance(context);
        services.BindInstance(context.Server);
        services.BindInstance(context.Settings);
        services.BindInstance(context.Logger);
        services.BindInstance(scene.Loop ?? throw new InvalidOperationException("A world's scene runs on its loop."));
        services.BindInstance(scene.Tasks);
    }
}
