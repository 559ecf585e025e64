/*
 * Runs the menu's coin, crystal, profile and video widgets through one account session, from empty
 * labels to a credited reward. Build lays the widgets out first and then queues steps that depend
 * on their order: SignIn fills the shared Account, Serve reads it to inject the widgets and adds
 * the sound player to it, and CreditVideo uses the request, configs and sounds found there. Parts
 * carries the laid-out components from BuildWidgets to those steps, and the closing wait ends when
 * the counter has come to rest.
 */
using System.Numerics;
using BaseDurak.UI;
using Data.Shop;
using Durak.Backend;
using Durak.Backend.Embedded;
using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The menu's money and profile widgets on the embedded backend: the profile bar, the coin counter and the crystal
/// label with their shop buttons, and the video reward button. A fresh account is granted its start, then a video's
/// coins are credited and fly from the button to the counter. Capture with `--frames 265` to catch the flight (the sign-in's time varies).
/// </summary>
public sealed class BalanceScene : IVisualScene
{
    public const int START_COINS = 15000;
    public const int START_CRYSTALS = 40;

    private static readonly Color Bar = new(0, 0, 0, 0.38f);
    private static readonly Color Ink = Palette.PaperInk;

    public string Name => "balance";

    public string Description => "profile bar, coin counter with flying coins, crystals, shop buttons, video reward";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "Menu");
        Ui.Fill(canvas.Object, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");
        // Shown at once; the labels fill in once the account is signed in and the widgets are constructed.
        var widgets = Ui.Fill(canvas.Object, "Widgets");
        var parts = BuildWidgets(context, widgets);
        var pieces = MenuStandIns.Build(context, canvas.Object);
        var account = new Account();
        context.Steps
            .Step("sign in and grant a fresh account its start", tasks => SignIn(context, tasks, account))
            .Step("construct the widgets", () => Serve(context, canvas, parts, pieces, account))
            .Step("credit a video and fly its coins", tasks => CreditVideo(tasks, parts, account));
        // Three things must hold at once. The checks short-circuit, so ClearEmpty is called only
        // when no coin is flying, and the text is compared last. The label has to equal
        // LocalNumber in invariant digits, so a label that still lags behind the number, or one
        // drawn with group separators, keeps the scene waiting.
        context.Steps.WaitUntil("the counter has counted the coins in", () => parts.Counter.FlyingCoins == 0 && parts.Counter.ClearEmpty() == 0
            && parts.Counter.Text == parts.Counter.LocalNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Holds only what a later step touches: Serve binds the counter, CreditVideo flies coins from
    /// VideoCoin, and the final wait reads the counter again.
    /// </summary>
    private sealed record Parts(UserBar UserBar, Avatar Avatar, MainMenuCoins Counter, CurrentCoins Crystals, CurrencyButtonsFuncs Shop,
        WatchVideoButton Video, SceneObject VideoCoin);

    /// <summary>
    /// Creates the objects and gives each component its scene references through SetScene. Services
    /// are not available yet; they arrive when Serve runs over the canvas, so nothing here may rely
    /// on an injected value.
    /// </summary>
    private static Parts BuildWidgets(VisualSceneContext context, SceneObject root)
    {
        Ui.Image(root, "TopBar", 0, 0, 1920, 150, null, Bar);
        Ui.Label(root, "Hint", 0, 640, 1920, 60, "Посмотрите видео и получите монеты", 38, TextAnchor.MiddleCenter, context.Font,
            new Color(1, 1, 1, 0.8f));

        var avatar = AvatarViews.Build(root, "Avatar", new Vector2(95, 75), context.Sprite, context.BoldFont, context.Font,
            useLeftPhrase: true, scale: 0.6f);
        var pick = avatar.Object.AddComponent<Button>();
        var name = Ui.Label(root, "Name", 190, 30, 420, 60, "", 44, TextAnchor.MiddleLeft, context.BoldFont);
        var edit = Ui.Button(root, "EditName", 190, 88, 190, 44, context.Sprite("UI/button_blue"), "Изменить", context.BoldFont, 26);
        var userBar = root.AddComponent<UserBar>();
        userBar.SetScene(avatar, name, edit, pick);

        var coinsPanel = Ui.Image(root, "CoinsPanel", 1120, 38, 380, 76, null, Bar).Object;
        var coinIcon = Ui.Image(coinsPanel, "CoinIcon", 12, 8, 60, 60, context.Sprite("UI/coin"));
        var coinsText = Ui.Label(coinsPanel, "Coins", 84, 0, 220, 76, "", 40, TextAnchor.MiddleLeft, context.BoldFont);
        var coinsPlus = Ui.Button(coinsPanel, "Plus", 314, 10, 56, 56, context.Sprite("UI/icon_plus"), "");

        var crystalsPanel = Ui.Image(root, "CrystalsPanel", 1530, 38, 360, 76, null, Bar).Object;
        Ui.Image(crystalsPanel, "CrystalIcon", 12, 8, 60, 60, context.Sprite("UI/crystal"));
        var crystalsText = Ui.Label(crystalsPanel, "Crystals", 84, 0, 200, 76, "", 40, TextAnchor.MiddleLeft, context.BoldFont);
        var crystalsPlus = Ui.Button(crystalsPanel, "Plus", 294, 10, 56, 56, context.Sprite("UI/icon_plus"), "");
        // The component sits on the label's own object rather than on the panel, and Hard makes it
        // the crystal balance, the one SignIn grants under hard_currency.
        var crystals = crystalsText.Object.AddComponent<CurrentCoins>();
        crystals.SetScene(CurrencyType.Hard);
        var shop = root.AddComponent<CurrencyButtonsFuncs>();
        // Both arguments are buttons, so swapping them would still compile: the crystals' plus
        // goes first, the coins' second.
        shop.SetScene(crystalsPlus, coinsPlus);

        var videoButton = Ui.Button(root, "VideoButton", 730, 740, 460, 140, context.Sprite("UI/button_yellow"), "", context.BoldFont);
        // The icon, caption, coin and reward all lie over the button and are taken out of
        // raycasts, so a click on them reaches the button beneath.
        Ui.Image(videoButton.Object, "Icon", 40, 38, 64, 64, context.Sprite("UI/icon_video"), Ink).RaycastTarget = false;
        Ui.Label(videoButton.Object, "Caption", 126, 18, 320, 50, "Смотреть видео", 32, TextAnchor.MiddleLeft, context.BoldFont, Ink)
            .RaycastTarget = false;
        var videoCoin = Ui.Image(videoButton.Object, "Coin", 126, 74, 44, 44, context.Sprite("UI/coin"));
        videoCoin.RaycastTarget = false;
        var reward = Ui.Label(videoButton.Object, "Reward", 180, 70, 200, 52, "", 36, TextAnchor.MiddleLeft, context.BoldFont, Ink);
        reward.RaycastTarget = false;
        var video = videoButton.Object.AddComponent<WatchVideoButton>();
        video.SetScene(videoButton, reward, videoCoin.Object);
        // The flying coins are copies of this one, on a layer above everything else.
        var layer = Ui.Fill(root, "CoinLayer");
        // Placed exactly over the counter's own icon: the panel starts at 1120, 38 and the icon at
        // 12, 8 inside it, which gives 1132, 46 at the same size of 60. Move the panel or its icon
        // and these numbers must follow.
        var template = Ui.Image(layer, "CoinTemplate", 1132, 46, 60, 60, context.Sprite("UI/coin"));
        template.RaycastTarget = false;
        var counter = coinsPanel.AddComponent<MainMenuCoins>();
        counter.SetScene(template, coinIcon.Object, coinsText);
        return new Parts(userBar, avatar, counter, crystals, shop, video, videoCoin.Object);
    }

    // What the steps pass on: the signed-in profile, its configs and requests, and the sound player once served.
    private sealed class Account
    {
        /// <summary>
        /// The null! defaults only quiet the compiler. User, Configs and Request are set by SignIn
        /// and Sounds by Serve, so a step that reads one earlier gets null.
        /// </summary>
        public UserData User { get; set; } = null!;
        public SimpleConfigs Configs { get; set; } = null!;
        public AddCoinsRequest Request { get; set; } = null!;
        public SoundsPlayer Sounds { get; set; } = null!;
    }

    // Signs in and grants a fresh account its start.
    private static async Task SignIn(VisualSceneContext context, TaskService tasks, Account account)
    {
        // Signs in only when there is a backend and nobody is signed in on it, so an existing
        // session keeps its account and balances.
        if (context.Server.Backend is { } backend && backend.Auth.CurrentUser is null)
            await backend.Auth.SignInAnonymouslyAsync();
        var user = UserData.Load(context.Game);
        var configs = new SimpleConfigs(context.Server, context.Logger);
        configs.LoadFromServer();
        account.User = user;
        account.Configs = configs;
        account.Request = new AddCoinsRequest(context.Server, user, tasks);
        // Neither load above is awaited, so this pause gives the balances time to arrive before
        // they are tested for zero. It has to stay ahead of those tests.
        await tasks.Delay(300);
        // Scene data: the scene's own balances, set as the backend's operator would.
        if (context.Server.Backend is EmbeddedBackend embedded && context.Server.UserId is { } uid)
        {
            // A zero balance is what counts as fresh, and each currency is judged alone: an
            // account with 0 coins and 12 crystals gets 15000 coins and keeps its 12 crystals.
            // Coins spent down to zero are granted again on the next run.
            if (user.Coins.Value == 0)
                await embedded.SetAsServerAsync($"users/{uid}/coins", START_COINS);
            if (user.HardCurrency.Value == 0)
                await embedded.SetAsServerAsync($"users/{uid}/hard_currency", START_CRYSTALS);
        }
        // Scene data: the profile shown when the account has none yet.
        if (string.IsNullOrEmpty(user.Name))
            user.Name = "Игрок";
        if (string.IsNullOrEmpty(user.Avatar))
            user.Avatar = "avatar_3";
    }

    // Signed in and granted its start: the whole menu canvas is served now.
    private static void Serve(VisualSceneContext context, Canvas canvas, Parts parts, MenuStandIns pieces, Account account)
    {
        var (user, request, configs) = (account.User, account.Request, account.Configs);
        var sounds = new SceneObject("Sounds", canvas.Object).AddComponent<SoundsPlayer>();
        var art = new MenuArt(context.Font, context.BoldFont, context.Sprite);
        // The popups are built under the canvas before it is served, because the installer binds
        // them and the canvas is the root being injected.
        var names = ProfileViews.BuildNamePopup(canvas.Object, art);
        var avatars = ProfileViews.BuildAvatarPopup(canvas.Object, art);
        var shop = new ShopData(context.Server, context.Logger);
        shop.Load();
        SceneParts.Serve(context.Scene, [new WidgetsInstaller(context, canvas, user, request, configs, shop, pieces, sounds, names, avatars, parts.Counter)],
            [canvas.Object]);
        // The sound player is part of the canvas just served, so it is used only after Serve, and
        // only then passed on to CreditVideo.
        sounds.PlayMenuAppear();
        account.Sounds = sounds;
    }

    // What a watched video does once its coins are credited.
    private static async Task CreditVideo(TaskService tasks, Parts parts, Account account)
    {
        var (request, sounds) = (account.Request, account.Sounds);
        await tasks.Delay(1200);
        // The amount flown comes from the configs, since the request returns only a result code.
        // It therefore has to agree with what the backend credits for VIDEO_REWARD.
        var reward = account.Configs.VideoReward.Value;
        // The hold is taken before the request, which may change the balance, and lasts until the
        // coins have been added. The using block also releases it on the early return, so a failed
        // request leaves no hold behind, flies no coins and plays no win sound.
        using (parts.Counter.Hold())
        {
            if (await request.Call(FunctionResults.VIDEO_REWARD, new Dictionary<string, object?>()) != RequestResult.Ok)
                return;
            parts.Counter.Add(reward, parts.VideoCoin.Position, 1);
        }

        sounds.PlayWinCoins();
    }

    /// <summary>What the widgets are constructed with: the signed-in profile, its requests and configs, and the stand-ins around them.</summary>
    private sealed class WidgetsInstaller(VisualSceneContext context, Canvas canvas, UserData user, AddCoinsRequest request, SimpleConfigs configs,
        ShopData shop, MenuStandIns pieces, SoundsPlayer sounds, UINameInputPopup names, UIAvatarSelectorPopup avatars, MainMenuCoins counter)
        : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(user).BindInstance(request).BindInstance(configs).BindInstance(shop).BindInstance(canvas);
            services.BindInstance(new GameSettings()).BindInstance<ISpriteLoader>(new AssetSpriteLoader(context.Assets)).BindInstance(context.Pointer);
            services.BindInstance(new AudioService(context.Audio)).BindInstance(sounds);
            services.BindInstance(names).BindInstance(avatars).BindInstance(counter);
            // The type arguments register these under the interfaces that consumers ask for;
            // without them the instance would be bound as its own declared type and IShopTabs
            // would not resolve.
            services.BindInstance<IMainMenu>(pieces.Menu).BindInstance<IShopTabs>(new MenuStandIns.NoPopup());
            services.BindInstance(pieces.Ads).BindInstance(pieces.WaitPanel).BindInstance(pieces.Popup);
        }
    }
}
