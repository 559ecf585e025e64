using System.Numerics;
using Data.Shop;
using BaseDurak.UI;
using Durak.Desktop.App;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The reward and profile screens' world, on the embedded backend once signed in: the profile, the requests,
/// the catalogue, the day clock, the quests and the daily chest are the ones the game's installers made for
/// the account's container, never built here by hand.
/// </summary>
public sealed class MenuScreensWorld
{
    public const string SIGNED_IN_STEP = "signed in and the screens served, or asked to try again";

    private MenuScreensWorld(VisualSceneContext context, SceneObject canvas, SceneObject menu)
    {
        Context = context;
        Canvas = canvas;
        Menu = menu;
        Art = new MenuArt(context.Font, context.BoldFont, context.Sprite);
        Coins = new FlyingCoins(canvas, Art);
    }

    public VisualSceneContext Context { get; }

    public SceneObject Canvas { get; }

    /// <summary>Shown once signed in; the screens go under it.</summary>
    public SceneObject Menu { get; }

    public MenuArt Art { get; }

    public TimeControl? Clock { get; private set; }

    public SoundsPlayer? Sounds { get; private set; }

    public FlyingCoins Coins { get; }

    public UserData? User { get; private set; }

    public AddCoinsRequest? Requests { get; private set; }

    public ShopData? Shop { get; private set; }

    public QuestsData? Quests { get; private set; }

    public DailyChestRewardsData? Chest { get; private set; }

    public UIDisconnectPopup? Popup { get; private set; }

    /// <summary>The account is ready and the scene's screens are served.</summary>
    public bool IsSignedIn { get; private set; }

    /// <summary>
    /// Felt, a menu to sign in to, and <paramref name="ready"/> run once the account and services are there (it builds and
    /// serves the screens); the scene's script follows as steps added with <see cref="Step"/> and <see cref="WaitUntil"/>.
    /// </summary>
    public static MenuScreensWorld Build(VisualSceneContext context, string title, Action<MenuScreensWorld> ready)
    {
        var canvas = Durak.Engine.UI.Canvas.Create(context.Scene, "Menu").Object;
        Ui.Fill(canvas, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");
        var menu = Ui.Fill(canvas, "MainMenu");
        Ui.Label(menu, "Title", 60, 28, 1000, 90, title, 60, TextAnchor.MiddleLeft, context.BoldFont);
        var world = new MenuScreensWorld(context, canvas, menu);
        menu.AddComponent<WhenSignedIn>().Ready = () =>
        {
            world.Start();
            ready(world);
            world.IsSignedIn = true;
        };
        AccountScreens.Build(context, canvas, menu);
        // The account's pieces (balance bar, popups) stay above the screens.
        canvas.Find("Account")?.SetAsLastSibling();
        canvas.Find("WaitPanel")?.SetAsLastSibling();
        canvas.Find("DisconnectPopup")?.SetAsLastSibling();
        var popup = canvas.Find("DisconnectPopup")!;
        context.Steps.Step(SIGNED_IN_STEP, tasks => GameApp.WaitOnBackend(context, tasks, () => world.IsSignedIn || popup.ActiveSelf));
        return world;
    }

    /// <summary>A step of the scene's script, run once signed in; refused, the scene stays at the popup asking to try again.</summary>
    public MenuScreensWorld Step(string name, Action action)
    {
        Context.Steps.Step(name, () =>
        {
            if (IsSignedIn)
                action();
        });
        return this;
    }

    /// <summary>Waits, in real time as the backend answers, until <paramref name="condition"/> holds; once signed in.</summary>
    public MenuScreensWorld WaitUntil(string name, Func<bool> condition)
    {
        Context.Steps.Step(name, tasks => IsSignedIn ? GameApp.WaitOnBackend(Context, tasks, condition) : Task.CompletedTask);
        return this;
    }

    // The account's container has run by now: signing in activates it before it shows the menu.
    private void Start()
    {
        var services = Canvas.Find("Account")?.GetComponent<SceneContext>()?.Container
                       ?? throw new InvalidOperationException("The account's container has not run.");
        User = services.Resolve<UserData>();
        Requests = services.Resolve<AddCoinsRequest>();
        Shop = services.Resolve<ShopData>();
        Quests = services.Resolve<QuestsData>();
        Chest = services.Resolve<DailyChestRewardsData>();
        Clock = services.Resolve<TimeControl>();
        Sounds = services.Resolve<SoundsPlayer>();
        Popup = services.Resolve<UIDisconnectPopup>();
        Coins.Target = Canvas.Find("Account/BalanceBar/CoinIcon");
    }

    /// <summary>
    /// Serves the screens built once signed in, each of <paramref name="parts"/> in this order, from the world's services
    /// and what <paramref name="more"/> registers (the scene's own pieces).
    /// </summary>
    public void Serve(IEnumerable<SceneObject> parts, Action<IServiceCollection>? more = null) =>
        SceneParts.Serve(Context.Scene, [new ScreensInstaller(this, more)], parts);

    private sealed class ScreensInstaller(MenuScreensWorld world, Action<IServiceCollection>? more) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(world.User!).BindInstance(world.Requests!).BindInstance(world.Shop!).BindInstance(world.Quests!)
                .BindInstance(world.Chest!).BindInstance(world.Clock!).BindInstance(world.Sounds!).BindInstance<IMainMenuCoins>(world.Coins)
                .BindInstance(world.Popup!).BindInstance(world.Context.Pointer).BindInstance<ISpriteLoader>(new AssetSpriteLoader(world.Context.Assets)).BindInstance(new GameSettings());
            if (world.Canvas.Find("WaitPanel")?.GetComponent<WaitPanel>() is { } wait)
                services.BindInstance(wait);
            more?.Invoke(services);
        }
    }

    // Set, not constructed: the composition root injects every component already in the scene.
    private sealed class WhenSignedIn : Component
    {
        public Action? Ready { get; set; }

        protected override void OnEnable()
        {
            var ready = Ready;
            Ready = null;
            ready?.Invoke();
        }
    }
}

/// <summary>The reward screens' coins: a few coins fly from where they were won to the balance.</summary>
public sealed class FlyingCoins(SceneObject canvas, MenuArt art) : IMainMenuCoins
{
    public SceneObject? Target { get; set; }

    public List<int> Added { get; } = [];

    public void Add(int value, Vector3 startPosition, float scale)
    {
        Added.Add(value);
        if (Target is null || canvas.Scene?.Loop is null)
            return;
        for (var i = 0; i < 6; i++)
        {
            var coin = Ui.Image(canvas, "FlyingCoin", 0, 0, 72, 72, art.Sprite("UI/coin"));
            coin.RaycastTarget = false;
            coin.Object.Position = startPosition + new Vector3(i * 14 - 35, (i % 2) * 18, 0);
            coin.Object.LocalScale = new Vector3(scale, scale, 1);
            coin.Object.MoveTo(Target.Position, 0.55f).SetDelay(i * 0.07f).SetEase(Ease.InQuad).OnComplete(() => coin.Object.Destroy());
        }
    }
}
