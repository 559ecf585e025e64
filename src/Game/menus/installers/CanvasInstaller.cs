using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The menu canvas, which the coin counter flies its coins over.</summary>
public sealed class CanvasInstaller(Canvas canvas) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene) => services.BindInstance(canvas);
}
