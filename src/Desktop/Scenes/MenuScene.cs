using System.Diagnostics;
using BaseDurak.UI;
using Durak.Backend;
using Durak.Desktop.Account;
using Durak.Desktop.Menu;
using Durak.Desktop.Table;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The whole game, as the default start runs it: sign-in, then the composition root over one scene that holds
/// the main menu, the shop, the popups and the table; the play button takes the stake and deals, and the
/// end-of-game window leads into the next game or back to the menu.
/// </summary>
public sealed class MenuScene : IVisualScene
{
    public string Name => "menu";

    public string Description => "the whole game: sign-in, main menu, a game at the table and back";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context) => Build(context, out _);

    /// <summary>Builds the scene; <paramref name="app"/> holds its pieces for a test to reach.</summary>
    public static void Build(VisualSceneContext context, out AppViews app)
    {
        var table = GameTableWorld.Build(context, GameSettings.MAX_SEATS);
        // The table comes alive only when a game starts.
        table.Views.Room.Object.SetActive(false);

        var canvas = Canvas.Create(context.Scene, "App");
        canvas.SortOrder = 10;
        var art = new MenuArt(context.Font, context.BoldFont, context.Sprite);
        var shop = ShopScreen.Create(canvas.Object, context.Sprite, context.Font, context.BoldFont);
        var menu = MainMenuViews.Build(canvas.Object, art, shop, context.Sprite);
        var endGame = EndGameWindow.Create(canvas.Object, context.Sprite, context.Font, context.BoldFont);
        var name = ProfileViews.BuildNamePopup(canvas.Object, art);
        var avatar = ProfileViews.BuildAvatarPopup(canvas.Object, art);
        var phrases = ProfileViews.BuildPhrasePopup(canvas.Object, art);
        var consent = MainMenuViews.BuildConsentPopup(canvas.Object, art);
        var adverts = AdvertPanel.Create(canvas.Object, context.Font, context.BoldFont);
        var leave = new SceneObject("LeaveTableKeys", canvas.Object).AddComponent<LeaveTableKeys>();
        var rules = RulesViews.Build(canvas.Object, art);
        var statistics = StatisticsViews.Build(canvas.Object, art);
        MenuExtrasViews.Build(menu, art, rules, statistics);
        new SceneObject("StatisticsRecorder", canvas.Object).AddComponent<StatisticsRecorder>();
        TableExtrasViews.Build(table.Views, art, rules, table.Keys);
        new SceneObject("GlobalKeys", canvas.Object).AddComponent<GlobalKeys>().SetScene(rules);
        new SceneObject("MenuReadyLog", canvas.Object).AddComponent<Startup.MenuReadyLog>().Watch(menu.Play.Object);

        var installers = new List<Durak.Engine.Injection.IInstaller>(table.Installers)
        {
            new MainMenuInstaller
            {
                SettingsPopup = menu.Settings.Object,
                SettingsBar = menu.Bar.Object,
                MainMenuRoot = menu.Root,
                NameInputPopup = name,
                AvatarSelectPopup = avatar,
                InsufficientCoinsPopup = menu.CoinsPopup,
                QuestScreen = menu.Rewards.Quests,
                DailyRewardsPopup = menu.Rewards.Daily,
                OpenChestScreen = menu.Rewards.Chest,
                PhrasePopup = phrases,
                ConsentPopup = consent,
            },
            new AdvertsInstaller(adverts),
            new EndGameInstaller(endGame),
            new CanvasInstaller(canvas),
            new CounterInstaller(menu.Counter),
            new StatisticsInstaller(context.Settings),
        };
        var auth = AccountScreens.Build(context, canvas.Object, menu.Root, shop, table.Views.Table.Storage, installers, waitPanel =>
        {
            var ads = new SceneObject("InitAds", canvas.Object).AddComponent<InitAds>();
            ads.SetScene(adverts);
            return ads;
        });
        // The account's pieces stay above the screens, the wait panel and the shared popup on top.
        canvas.Object.Find("Account")?.SetAsLastSibling();
        // The menu shows the balances in its own bar.
        canvas.Object.Find("Account/BalanceBar")?.SetActive(false);
        canvas.Object.Find("AdvertPanel")?.SetAsLastSibling();
        canvas.Object.Find("WaitPanel")?.SetAsLastSibling();
        canvas.Object.Find("DisconnectPopup")?.SetAsLastSibling();
        app = new AppViews(table, menu, endGame, name, avatar, auth, leave, phrases, consent);

        var popup = canvas.Object.Find("DisconnectPopup")!;
        context.Steps.Step(SIGNED_IN_STEP, tasks => WaitForSignIn(context, tasks, () => menu.Root.ActiveSelf || popup.ActiveSelf));
    }

    public const string SIGNED_IN_STEP = "signed in and the menu shown, or asked to try again";

    /// <summary>How long the sign-in may take, in real time: the backend answers on its own threads.</summary>
    public static readonly TimeSpan SignInLimit = TimeSpan.FromSeconds(60);

    // The sign-in runs in real time on the backend's threads, so its limit is real time too: a limit on the loop's
    // clock would expire at once on a virtual clock, which jumps from timer to timer. On a virtual clock each frame
    // also waits for the backend to answer what was asked so far, so the frames meet its answers whatever the load.
    private static async Task WaitForSignIn(VisualSceneContext context, TaskService tasks, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > SignInLimit)
                throw new SceneStepException($"still not true after {SignInLimit.TotalSeconds:0} s");
            if (context.Loop.Clock is VirtualClock)
                WaitForBackend(context.Server);
            await tasks.NextFrame();
        }
    }

    // The backend runs its operations in order: a read queued now completes after everything asked before it.
    private static void WaitForBackend(Server server)
    {
        if (server.Database is not { } database)
            return;
        var probe = Task.Run(async () =>
        {
            try
            {
                await database.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync();
            }
            catch (BackendException)
            {
                // Refused or offline, it has still come after the earlier operations.
            }
        });
        if (!SpinWait.SpinUntil(() => probe.IsCompleted, SignInLimit))
            throw new SceneStepException("the backend did not answer");
    }

    /// <summary>The menu's coin counter, where the rewards fly their coins.</summary>
    private sealed class CounterInstaller(MainMenuCoins counter) : Durak.Engine.Injection.IInstaller
    {
        public void Install(Microsoft.Extensions.DependencyInjection.IServiceCollection services, Scene scene)
        {
            Durak.Engine.Injection.Bindings.BindInstance(services, counter);
            Durak.Engine.Injection.Bindings.BindInstance<IMainMenuCoins>(services, counter);
        }
    }

    /// <summary>The player's statistics, kept with the stored settings.</summary>
    private sealed class StatisticsInstaller(Durak.Engine.Settings.IStoredSettings settings) : Durak.Engine.Injection.IInstaller
    {
        public void Install(Microsoft.Extensions.DependencyInjection.IServiceCollection services, Scene scene) =>
            Durak.Engine.Injection.Bindings.BindInstance(services, new GameStatistics(settings));
    }

    /// <summary>The advert panel, the platform's advert service in this game: the consent popup tells it the answer.</summary>
    private sealed class AdvertsInstaller(IAdvertService adverts) : Durak.Engine.Injection.IInstaller
    {
        public void Install(Microsoft.Extensions.DependencyInjection.IServiceCollection services, Scene scene) =>
            Durak.Engine.Injection.Bindings.BindInstance(services, adverts);
    }

    /// <summary>The end-of-game window, registered with the table's views.</summary>
    private sealed class EndGameInstaller(EndGameWindow window) : Durak.Engine.Injection.IInstaller
    {
        public void Install(Microsoft.Extensions.DependencyInjection.IServiceCollection services, Scene scene) =>
            Durak.Engine.Injection.Bindings.BindInstance(services, window);
    }
}

/// <summary>The pieces of the whole game's scene.</summary>
public sealed record AppViews(GameTableWorld Table, MainMenuViews Menu, EndGameWindow EndGame, UINameInputPopup NamePopup,
    UIAvatarSelectorPopup AvatarPopup, AnonymAuth Auth, LeaveTableKeys Leave, UIPhraseSelectorPopup PhrasePopup, DataColletionPopup Consent);
