using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The move hints: made at once, under every interface it has, so the container starts its loop once all are injected.</summary>
public sealed class CardHightlightInstaller : IInstaller
{
    public void Install(IServiceCollection services, Scene scene) => services.BindWithInterfaces<CardHighlightModule>(eager: true);
}
