using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>
/// The backend's configuration: leagues, the daily chest, single numbers, and the quests, with the day clock the
/// quests and the chest count days by (a component of the scene, so it ticks with the loop).
/// </summary>
public sealed class ServerSettingsInstaller(GameContext context, TimeControl clock) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        services.BindInstance(clock);
        services.BindLoaded(() =>
        {
            var leagues = new LeagueSettings(context.Server, context.Logger);
            leagues.LoadFromServer();
            return leagues;
        });
        services.Bind<DailyChestRewardsData>(eager: true);
        services.BindLoaded(() =>
        {
            var configs = new SimpleConfigs(context.Server, context.Logger);
            configs.LoadFromServer();
            return configs;
        });
        services.Bind<QuestsData>(eager: true);
    }
}
