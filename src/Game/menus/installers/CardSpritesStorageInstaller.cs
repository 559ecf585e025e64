using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>
/// The card pictures and the card template, loaded from the world's assets when first asked for; or the
/// storage a hand-built table already has.
/// </summary>
public sealed class CardSpritesStorageInstaller(CardSpritesStorage? existing = null) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        if (existing is null)
            services.Bind<CardSpritesStorage>();
        else
            services.BindInstance(existing);
    }
}
