using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.App;

/// <summary>The app's own registrations beside the game's installers: pieces that only the whole game's scene has.</summary>
internal static class AppInstallers
{
    /// <summary>The player's statistics, kept with the stored settings.</summary>
    /// <summary>The way out of the program, which the window's host ends the run on.</summary>
    internal sealed class Exit(Durak.Game.Common.AppExit exit) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene) => services.BindInstance(exit);
    }

    internal sealed class Statistics(IStoredSettings settings) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene) => services.BindInstance(new GameStatistics(settings));
    }

    /// <summary>The advert panel, the platform's advert service in this game: the consent popup tells it the answer.</summary>
    internal sealed class Adverts(IAdvertService adverts) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene) => services.BindInstance(adverts);
    }

    /// <summary>The lobby of the server's tables, and its way there (none on the embedded backend).</summary>
    internal sealed class Online(Durak.Game.OnlineTables.OnlineLobby lobby, Durak.Game.OnlineTables.IOnlineAccess access) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(lobby);
            services.BindInstance(access);
        }
    }

    /// <summary>The end-of-game window, registered with the table's views.</summary>
    internal sealed class EndGame(EndGameWindow window) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene) => services.BindInstance(window);
    }
}
