using BaseDurak.UI;
using Data.Shop;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The profile, the shop catalogue, the payout table, the bots' emotions and the crystal-pack purchases.</summary>
public sealed class ServerInstaller(GameContext context) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        // Loaded in this order: the profile before the catalogue.
        services.BindLoaded(() => UserData.Load(context));
        services.BindLoaded(() =>
        {
            var shop = new ShopData(context.Server, context.Logger);
            shop.Load();
            return shop;
        });
        services.Bind<WinRewardsData>(eager: true);
        services.Bind<BotEmojiData>(eager: true);
        services.Bind<ClickControl>(eager: true);
        services.Bind<PurchaseManager>(eager: true);
    }
}
