using System.Diagnostics.CodeAnalysis;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>
/// The game starter, the balance requests, the shared popups and the other scene services. A reference the
/// scene does not set is not registered, so a smaller scene installs what it has. The menu's screens are
/// <see cref="MainMenuInstaller"/>'s alone.
/// </summary>
public sealed class OtherUIInstaller : IInstaller
{
    public UIDisconnectPopup? DisconnectPopup { get; init; }

    public WaitPanel? WaitPanel { get; init; }

    public UIShopDialog? ShopDialog { get; init; }

    public UIShopUpdater? ShopUpdater { get; init; }

    public ShopTabs? ShopTabs { get; init; }

    public InitAds? InitAds { get; init; }

    /// <summary>The platform's advert service, where the scene has one.</summary>
    public IAdvertService? Adverts { get; init; }

    /// <summary>The main menu's coin counter, where the quest, chest and video rewards fly their coins.</summary>
    public MainMenuCoins? MainMenuCoins { get; init; }

    public void Install(IServiceCollection services, Scene scene)
    {
        services.Bind<IGameStarter, StartGameSimple>(eager: true);
        services.Bind<BuyItemRequest>(eager: true);
        services.Bind<AddCoinsRequest>(eager: true);
        BindIfSet(services, DisconnectPopup);
        BindIfSet(services, ShopDialog);
        BindIfSet(services, WaitPanel);
        BindIfSet(services, ShopUpdater);
        BindIfSet(services, ShopTabs);
        BindIfSet<IShopTabs>(services, ShopTabs);
        BindIfSet(services, InitAds);
        BindIfSet(services, Adverts);
        BindIfSet(services, MainMenuCoins);
        BindIfSet<IMainMenuCoins>(services, MainMenuCoins);
        services.Bind<NamesGenerator>();
    }

    private static void BindIfSet<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] T>(IServiceCollection services, T? instance) where T : class
    {
        if (instance is not null)
            services.BindInstance(instance);
    }
}
