using System.Diagnostics;
using System.Numerics;
using BaseDurak.UI;
using Durak.Backend;
using Durak.Backend.Remote;
using Durak.Desktop.Scenes;
using Durak.Desktop.Startup;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.OnlineTables;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.App;

/// <summary>Where the game opens once signed in: the main menu, or straight at the table with the command line's options.</summary>
public enum AppStart
{
    Menu,
    Table,
}

/// <summary>
/// The whole game, built in one place from its installers: sign-in behind the wait panel (served by the one
/// container before sign-in), then the composition root over one scene that holds the main menu, the shop,
/// the popups and the table (the one container of the world). The default start, <c>--scene menu</c>,
/// <c>--scene game</c>, the e2e runs and the headless start-up tests all build it here.
/// </summary>
public static class GameApp
{
    public const string SIGNED_IN_STEP = "signed in and the menu shown, or asked to try again";

    /// <summary>How long the sign-in may take, in real time: the backend answers on its own threads.</summary>
    public static readonly TimeSpan SignInLimit = TimeSpan.FromSeconds(60);

    /// <summary>Builds the game into <paramref name="context"/>'s scene; the result holds its pieces for a test to reach.</summary>
    public static AppViews Build(VisualSceneContext context, AppStart start = AppStart.Menu)
    {
        // At the table straight away, the command line's match options are what the installers load.
        var table = start == AppStart.Table ? GameTableWorld.Build(context) : GameTableWorld.Build(context, GameSettings.MAX_SEATS);
        // From the menu, the table comes alive only when a game starts; straight at the table it shows behind the sign-in.
        if (start == AppStart.Menu)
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
        var replay = ReplayViews.Build(canvas.Object, art);
        ReplayViews.AddButton(endGame, art, replay);
        var quit = new SceneObject("QuitKeys", canvas.Object).AddComponent<QuitKeys>();
        MenuExtrasViews.Build(menu, art, rules, statistics, quit);
        var lobby = OnlineViews.BuildLobby(canvas.Object);
        OnlineViews.Build(canvas.Object, menu, art);
        new SceneObject("StatisticsRecorder", canvas.Object).AddComponent<StatisticsRecorder>();
        TableExtrasViews.Build(table.Views, art, rules, table.Keys);
        new SceneObject("GlobalKeys", canvas.Object).AddComponent<GlobalKeys>().SetScene(rules);
        var tooltips = TooltipViews.Build(canvas.Object, art);
        TooltipViews.AddToMenu(menu.Elements, tooltips);
        TooltipViews.AddToTable(table.Views.Table.Texts, tooltips);
        new SceneObject("MenuReadyLog", canvas.Object).AddComponent<MenuReadyLog>().Watch(menu.Play.Object);

        var installers = new List<IInstaller>(table.Installers)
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
            new AppInstallers.Adverts(adverts),
            new AppInstallers.EndGame(endGame),
            new CanvasInstaller(canvas),
            new AppInstallers.Statistics(context.Settings),
            new AppInstallers.Exit(context.Exit),
            new AppInstallers.Online(lobby, OnlineAccess(context)),
        };

        // What the sign-in reveals: the main menu, or a piece that takes the stake and deals at once.
        var shown = menu.Root;
        if (start == AppStart.Table)
        {
            menu.Root.SetActive(false);
            shown = new SceneObject("GameStart", canvas.Object);
            // Enabled only by the sign-in, once its collaborators are served: enabled now it would play with none.
            shown.SetActive(false);
            shown.AddComponent<RectTransform>();
            shown.AddComponent<GameStart>();
        }

        // The one world of the game: every installer over the whole scene, activated by the sign-in.
        var account = AccountScreens.Begin(context, canvas.Object);
        var ads = new SceneObject("InitAds", canvas.Object).AddComponent<InitAds>();
        ads.SetScene(adverts);
        var world = new SceneWorld(context, canvas.Object, disconnectPopup: account.Popup, waitPanel: account.WaitPanel,
            cards: table.Views.Table.Storage, shop: shop, initAds: ads, coins: menu.Counter);
        foreach (var installer in installers)
            world.With(installer);
        var auth = AccountScreens.SignIn(context, canvas.Object, account, world, shown);
        // The account's pieces stay above the screens, the wait panel and the shared popup on top.
        canvas.Object.Find("Account")?.SetAsLastSibling();
        if (start == AppStart.Table)
        {
            // The balances go to the bottom corner: the top of the screen is the opponents'.
            if (canvas.Object.Find("Account/BalanceBar")?.Rect is { } bar)
                bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, -996);
        }
        else
        {
            // The menu shows the balances in its own bar.
            canvas.Object.Find("Account/BalanceBar")?.SetActive(false);
        }

        canvas.Object.Find("AdvertPanel")?.SetAsLastSibling();
        canvas.Object.Find("WaitPanel")?.SetAsLastSibling();
        canvas.Object.Find("DisconnectPopup")?.SetAsLastSibling();
        tooltips.Object.SetAsLastSibling();

        var popup = canvas.Object.Find("DisconnectPopup")!;
        context.Steps.Step(SIGNED_IN_STEP, tasks => WaitOnBackend(context, tasks, () => shown.ActiveSelf || popup.ActiveSelf));
        return new AppViews(table, menu, endGame, name, avatar, auth, leave, phrases, consent);
    }

    // Tables of people are the hosted server's; the embedded backend has none.
    private static IOnlineAccess OnlineAccess(VisualSceneContext context) => context.Server.Backend is RemoteBackend remote
        ? new WebSocketOnlineAccess(remote.Server, () => remote.Token, context.Logger)
        : new NoOnlineAccess();

    // The sign-in runs in real time on the backend's threads, so its limit is real time too: a limit on the loop's
    // clock would expire at once on a virtual clock, which jumps from timer to timer. On a virtual clock each frame
    // also waits for the backend to answer what was asked so far, so the frames meet its answers whatever the load.
    internal static async Task WaitOnBackend(VisualSceneContext context, TaskService tasks, Func<bool> done)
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

    /// <summary>Once the account is ready: the stake is taken and the game starts.</summary>
    private sealed class GameStart : Component
    {
        private IGameStarter _starter = null!;
        private UIRoom _room = null!;
        private ILogger _logger = null!;
        private bool _started;

        public void Construct(IGameStarter starter, UIRoom room, ILogger logger)
        {
            _starter = starter;
            _room = room;
            _logger = logger;
        }

        protected override void OnEnable()
        {
            if (_started)
                return;
            _started = true;
            Begin(_starter, _room).Forget(_logger);
        }

        private async Task Begin(IGameStarter starter, UIRoom room)
        {
            var result = await starter.TryPlay();
            // The table is the point of this start: a refused stake is logged and the game is played all the same.
            if (result != RequestResult.Ok)
                _logger.LogWarning("The stake was not taken ({Result}); playing without it", result);
            room.StartGame();
        }
    }
}

/// <summary>The pieces of the whole game's scene.</summary>
public sealed record AppViews(GameTableWorld Table, MainMenuViews Menu, EndGameWindow EndGame, UINameInputPopup NamePopup,
    UIAvatarSelectorPopup AvatarPopup, AnonymAuth Auth, LeaveTableKeys Leave, UIPhraseSelectorPopup PhrasePopup, DataColletionPopup Consent);
