/*
 * Checks how coins and the user's data show in the menu: the counter with its flying coins,
 * balance labels, the user bar, the shop buttons, the video reward and the way back from the
 * table. Kits and fixtures build the scene objects, a TestWorld serves them with their
 * collaborators, and a virtual loop advances when a test asks, so the moments in the middle of an
 * animation can be read. VideoRewardTests runs on a ServerFixture and compares the counter with
 * the server's own number. Scene references are set before serving, and buttons are pressed after
 * it.
 */
using Data.Shop;
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.Menus;

/// <summary>The menu's coin counter on a canvas, with a start point for the coins; served with the given user unless the test's own container serves it.</summary>
internal sealed class CounterKit
{
    public CounterKit(Scene scene, UserData? user, Canvas? canvas = null)
    {
        Canvas = canvas ?? Durak.Engine.UI.Canvas.Create(scene, "Menu");
        var bar = Ui.Rect(Canvas.Object, "Counter", 1500, 30, 300, 80);
        var icon = Ui.Image(bar, "Coin", 0, 10, 60, 60, null);
        var template = Ui.Image(bar, "CoinTemplate", 0, 10, 60, 60, null);
        Label = Ui.Label(bar, "Text", 70, 0, 230, 80, "", 40);
        Start = Ui.Rect(Canvas.Object, "VideoButton", 900, 800, 120, 120);
        Coins = bar.AddComponent<MainMenuCoins>();
        Coins.SetScene(template, icon.Object, Label);
        // A fixed draw keeps the coins' flight the same from run to run.
        Coins.Random = new ScriptedRandom(0.5);
        // Serving shows the balance at once: the label reads 500 straight after construction, with
        // no loop step. The label and icon therefore have to be set by now.
        if (user is not null)
            new TestWorld(scene).Fake(user).Fake(Canvas).Serve(bar);
        Icon = icon.Object;
    }

    public Canvas Canvas { get; }
    public Text Label { get; }
    public SceneObject Start { get; }
    public SceneObject Icon { get; }
    public MainMenuCoins Coins { get; }
}

public sealed class BalanceTests
{
    [Fact]
    public void Added_coins_fly_to_the_counter_which_counts_up_after_the_first_lands_and_ignores_the_balance_meanwhile()
    {
        var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop) { RethrowFailures = true };
        var user = new UserData();
        user.Coins.Value = 500;
        var kit = new CounterKit(scene, user);
        Assert.Equal("500", kit.Label.Content);

        kit.Coins.Add(100, kit.Start.Position, 1);
        // Adding 100 launches five coins, and LocalNumber jumps to the goal, 500 + 100 = 600,
        // while the label still shows the old figure.
        Assert.Equal((5, 600), (kit.Coins.FlyingCoins, kit.Coins.LocalNumber));
        // A balance change in flight is not shown.
        user.Coins.Value = 650;
        loop.Advance(550);
        Assert.Equal("500", kit.Label.Content);
        // The counter's icon has the same name and parent as the coins looked for, so it is left
        // out by reference. The distance is taken to a point 10 further along Z than the icon.
        Assert.All(scene.FindAll<Image>().Where(i => i.Object.Name == "Coin" && i.Object.Parent?.Name == "Counter" && i.Object != kit.Icon),
            c => Assert.True(Vector3.Distance(c.Object.Position, kit.Icon.Position + new Vector3(0, 0, 10)) < 60));

        // At 850 ms the coins are gone and the number is on its way from 500 to 600, so a range is
        // asserted and not one figure.
        loop.Advance(300);
        Assert.Equal(0, kit.Coins.FlyingCoins);
        Assert.InRange(int.Parse(kit.Label.Content), 501, 599);
        // Once counted in, the counter catches up with what the balance became meanwhile.
        loop.Advance(400);
        Assert.Equal("650", kit.Label.Content);

        // With the animation over, a change shows at once again, with no loop step.
        user.Coins.Value = 700;
        Assert.Equal("700", kit.Label.Content);
    }

    /// <summary>
    /// 50 ms finds the coins in the air; 700 ms falls between 550, when the label still reads 500
    /// in the test above, and 850, when the last coin is gone.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(700)]
    public void Hiding_the_counter_mid_animation_leaves_it_on_the_final_number_with_no_coin_left(double atMs)
    {
        var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop) { RethrowFailures = true };
        var user = new UserData();
        user.Coins.Value = 500;
        var kit = new CounterKit(scene, user);
        kit.Coins.Add(100, kit.Start.Position, 1);
        user.Coins.Value = 600;
        loop.Advance(atMs);

        // Hiding the canvas cuts the animation off. With no further time advanced the label must
        // already read 500 + 100 = 600, and ClearEmpty must find nothing left to clear.
        kit.Canvas.Object.SetActive(false);

        Assert.Equal(("600", 0, 0), (kit.Label.Content, kit.Coins.FlyingCoins, kit.Coins.ClearEmpty()));
    }

    [Fact]
    public void A_held_counter_waits_for_the_credit_and_a_released_hold_catches_up_with_the_balance()
    {
        var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop) { RethrowFailures = true };
        var user = new UserData();
        var kit = new CounterKit(scene, user);
        // An empty balance is a number to show too.
        Assert.Equal("0", kit.Label.Content);
        user.Coins.Value = 500;

        var hold = kit.Coins.Hold();
        user.Coins.Value = 800;
        Assert.Equal("500", kit.Label.Content);
        // The second Dispose must change nothing: the counter shows 800 after the release and
        // still follows to 900.
        hold.Dispose();
        hold.Dispose();
        Assert.Equal("800", kit.Label.Content);
        user.Coins.Value = 900;
        Assert.Equal("900", kit.Label.Content);
    }

    /// <summary>
    /// None has no balance to follow, so its label keeps the dash it was built with while both
    /// currencies change.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Coin, "1 200", "1 300")]
    [InlineData(CurrencyType.Hard, "7", "8")]
    [InlineData(CurrencyType.None, "—", "—")]
    public void A_balance_label_follows_its_currency(CurrencyType type, string first, string after)
    {
        var scene = new Scene(new VirtualLoop().Loop);
        var user = new UserData();
        user.Coins.Value = 1200;
        user.HardCurrency.Value = 7;
        var label = Ui.Label(Durak.Engine.UI.Canvas.Create(scene, "Menu").Object, "Balance", 0, 0, 200, 50, "—", 30);
        var coins = label.Object.AddComponent<CurrentCoins>();
        coins.SetScene(type);
        new TestWorld(scene).Fake(user).Serve(label.Object);
        Assert.Equal(first, label.Content);

        user.Coins.Value = 1300;
        user.HardCurrency.Value = 8;
        Assert.Equal(after, label.Content);

        // Nothing is asserted after this: the balance must be able to change once the label is
        // gone, and an exception from the setter would fail the test.
        label.Object.Destroy();
        user.Coins.Value = 1400;
    }

    [Fact]
    public void The_user_bar_follows_name_and_portrait_keeps_its_picture_for_an_empty_key_and_opens_the_profile_popups()
    {
        var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop) { RethrowFailures = true };
        var loader = new FakeSpriteLoader { Immediate = true };
        var user = new UserData { Name = "Ваня", Avatar = "avatar_3" };
        var canvas = Durak.Engine.UI.Canvas.Create(scene, "Menu").Object;
        var bar = Ui.Rect(canvas, "UserBar", 20, 20, 600, 120);
        var portrait = Ui.Image(bar, "Portrait", 0, 0, 120, 120, null).Object.AddComponent<UIImageAddresables>();
        var avatar = portrait.Object.AddComponent<Avatar>();
        avatar.SetScene(Ui.Image(bar, "Ring", 0, 0, 1, 1, null), Ui.Label(bar, "Status", 0, 0, 1, 1, "", 10), portrait,
            Ui.Image(bar, "Darker", 0, 0, 1, 1, null), Ui.Rect(bar, "Hat", 0, 0, 1, 1).AddComponent<Hat>(),
            Ui.Rect(bar, "Phrase", 0, 0, 1, 1).AddComponent<InGamePhrase>(), bar.Rect!, useLeftPhrase: false, isControlledPlayer: false);
        var name = Ui.Label(bar, "Name", 140, 0, 300, 60, "", 36);
        var edit = Ui.Button(bar, "Edit", 460, 0, 60, 60, null, "");
        var pick = Ui.Button(bar, "Pick", 0, 0, 120, 120, null, "");
        var art = new MenuArt(null, null, _ => null);
        var names = ProfileViews.BuildNamePopup(canvas, art);
        var avatars = ProfileViews.BuildAvatarPopup(canvas, art);
        var component = bar.AddComponent<UserBar>();
        component.SetScene(avatar, name, edit, pick);
        // The arguments are evaluated before Serve runs, so the sounds player is already under the
        // canvas when the tree is wired. Serving the canvas, not the bar alone, covers the bar's
        // siblings too.
        new TestWorld(scene)
            .With(new SoundsInstaller(new SceneObject("Sounds", canvas).AddComponent<SoundsPlayer>())).Fake<IAudioDevice>(new SilentAudioDevice())
            .Fake<ISpriteLoader>(loader).Fake(user).Fake(new ShopData(Server.Offline)).Fake(names).Fake(avatars).Fake(new GameSettings())
            .Fake(new PointerInput(scene, new ScriptedInput()))
            .Serve(canvas);
        loop.Advance(50);
        Assert.Equal(("Ваня", "avatar_3"), (name.Content, portrait.Key));

        user.Name = "Маша";
        user.Avatar = "avatar_5";
        loop.Advance(50);
        Assert.Equal(("Маша", "avatar_5"), (name.Content, portrait.Key));
        // An empty key names no picture, so the last one, avatar_5, has to stay.
        user.Avatar = "";
        loop.Advance(50);
        Assert.Equal("avatar_5", portrait.Key);

        edit.Press();
        Assert.Equal((true, true), (names.IsShown, names.CloseButtonShown));
        pick.Press();
        Assert.Equal((true, true), (avatars.IsShown, avatars.CloseButtonShown));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_currency_button_opens_the_shop_and_scrolls_to_its_group_two_frames_later(bool hard)
    {
        var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop) { RethrowFailures = true };
        var kit = new MenuKit(scene);
        var tabs = new Tabs();
        var buttons = new SceneObject("Currency", kit.Canvas).AddComponent<CurrencyButtonsFuncs>();
        var hardButton = Ui.Button(kit.Canvas, "Hard", 0, 0, 10, 10, null, "");
        var coinsButton = Ui.Button(kit.Canvas, "Coins", 0, 0, 10, 10, null, "");
        buttons.SetScene(hardButton, coinsButton);
        kit.World().Fake<IShopTabs>(tabs).Serve(buttons.Object);

        (hard ? hardButton : coinsButton).Press();
        // The shop opens within the press, but the scroll waits: nothing after one frame, the move
        // on the second.
        Assert.Equal((1, ""), (kit.Menu.ShopVisits, tabs.Moves));
        loop.RunFrame();
        Assert.Equal("", tabs.Moves);
        loop.RunFrame();
        Assert.Equal(hard ? "hard" : "coins", tabs.Moves);
    }

    private sealed class Tabs : IShopTabs
    {
        /// <summary>
        /// Calls are appended, so a repeated move would read "hardhard" and fail the comparison.
        /// </summary>
        public string Moves { get; private set; } = "";

        public void MoveToHard() => Moves += "hard";

        public void MoveToCoins() => Moves += "coins";
    }
}

// The main menu's video button on the real backend: the coins fly only once credited.
public sealed class VideoRewardTests
{
    /// <summary>
    /// Added to the account's 1000 coins, this gives the 1250 expected below.
    /// </summary>
    private const int REWARD = 250;

    private sealed class World
    {
        /// <summary>
        /// The order counts: the reward is put on the server before the configs load it, and Settle
        /// lets that load finish before the button is wired with them. The button and label hang
        /// under Counter.Start, so serving that one object reaches both. The last advance takes the
        /// clock past the advert panel's load time, so a test can press at once.
        /// </summary>
        public World(ServerFixture f)
        {
            F = f;
            Account = Account.Create(f, coins: 1000);
            f.SetServer("config/main_menu_video_reward", REWARD);
            Configs = new SimpleConfigs(f.Server);
            Configs.LoadFromServer();
            f.Settle();
            Scene = new Scene(f.Loop.Loop) { RethrowFailures = true };
            Kit = new MenuKit(Scene);
            Counter = new CounterKit(Scene, Account.User);
            Sounds = new SceneObject("Sounds", Kit.Canvas).AddComponent<SoundsPlayer>();
            var button = Ui.Button(Counter.Start, "Button", 0, 0, 120, 120, null, "");
            Label = Ui.Label(Counter.Start, "Reward", 0, 120, 120, 40, "", 30);
            Video = Counter.Start.AddComponent<WatchVideoButton>();
            Video.SetScene(button, Label, Counter.Start);
            Kit.World().With(new SoundsInstaller(Sounds)).Fake<IAudioDevice>(Device).Fake(Account.Coins).Fake(Configs).Fake(Counter.Coins)
                .Serve(Sounds.Object, Counter.Start);
            Button = button;
            f.Advance(AdvertPanel.LOAD_MS + 100);
        }

        public ServerFixture F { get; }
        public Account Account { get; }
        public SimpleConfigs Configs { get; }
        public Scene Scene { get; }
        public MenuKit Kit { get; }
        public CounterKit Counter { get; }
        public SilentAudioDevice Device { get; } = new();
        public SoundsPlayer Sounds { get; }
        public Text Label { get; }
        public WatchVideoButton Video { get; }
        public Button Button { get; }

        public int ServerCoins()
        {
            // Settling first lets pending work finish before the value is read; a missing value
            // comes back as -1, which matches no balance expected here.
            F.Settle();
            return F.ServerInt("users/{me}/coins") ?? -1;
        }
    }

    [Fact]
    public void A_watched_video_credits_the_reward_and_only_then_flies_the_coins_with_their_sound()
    {
        using var f = ServerFixture.Create();
        var w = new World(f);
        Assert.Equal("250", w.Label.Content);

        w.Button.Press();
        w.Kit.WatchVideo(f.Advance);
        // The video is over but the hold is still running, so neither the coins nor the number
        // have moved.
        Assert.Equal(0, w.Counter.Coins.FlyingCoins);
        Assert.Equal("1 000", w.Counter.Label.Content);

        f.Advance(AddCoinsRequest.HOLD_MS + 50);
        Assert.Equal(5, w.Counter.Coins.FlyingCoins);
        Assert.Equal(["win_coins"], w.Device.History);
        // The echo of the write arrived during the hold; the counter waits for the coins.
        Assert.Equal("1 000", w.Counter.Label.Content);
        // 1500 ms outlasts the flight and the count, which are done by 1250 ms in the balance
        // test.
        f.Advance(1500);
        Assert.Equal(("1 250", 1250), (w.Counter.Label.Content, w.ServerCoins()));
    }

    [Fact]
    public void A_refused_credit_flies_nothing_tells_the_player_and_is_credited_once_on_retry_without_another_video()
    {
        using var f = ServerFixture.Create();
        var w = new World(f);
        w.Button.Press();
        // The connection drops after the press and before the video ends, so it is the credit that
        // fails and not the start of the advert.
        f.Backend.Offline = true;
        w.Kit.WatchVideo(f.Advance);
        f.Advance(AddCoinsRequest.HOLD_MS + 50);

        Assert.Equal((true, "Нет подключения", 0), (w.Kit.Popup.IsShown, w.Kit.Popup.BodyText, w.Counter.Coins.FlyingCoins));
        Assert.Empty(w.Device.History);
        w.Kit.PopupClose.Press();
        // The refused reward stays pending, and the next press goes straight to the credit with no
        // advert showing.
        Assert.True(w.Video.CreditPending);

        f.Backend.Offline = false;
        w.Button.Press();
        Assert.Equal(AdvertPanel.AdKind.None, w.Kit.Adverts.Showing);
        f.Advance(AddCoinsRequest.HOLD_MS + 1500);
        // 1250 and not 1500: two presses credited the reward once.
        Assert.Equal(("1 250", 1250, false), (w.Counter.Label.Content, w.ServerCoins(), w.Video.CreditPending));
    }
}

public sealed class BackButtonTests
{
    [Fact]
    public void Back_to_the_menu_puts_the_table_away_and_the_pending_end_of_game_window_with_it()
    {
        using var table = new Durak.Game.Tests.TableUi.Presenter.TableFixture(players: 2, aiOpponents: false);
        var user = new UserData();
        var kit = new EndGameKit(table.Scene, table.Room, table.Human, user, new AddCoinsRequest(Server.Offline, user, table.Loop.Tasks));
        var back = new SceneObject("Back", kit.Kit.Canvas).AddComponent<BackButton>();
        var button = Ui.Button(kit.Kit.Canvas, "BackButton", 0, 0, 10, 10, null, "");
        back.SetScene(button);
        kit.Kit.World().Fake(table.Room).Serve(back.Object);
        table.Start();
        // The finish leaves the end-of-game window waiting for its delay, and the press below
        // comes before that has run out.
        kit.HumanFinishes(1000);

        button.Press();
        // Runs past the delay, so a window that was still pending would have opened by the time of
        // the check.
        table.Run(EndGameWindow.SHOW_DELAY_MS + 500);

        Assert.Equal((false, true, false, false), (table.Room.Object.ActiveSelf, kit.Kit.Menu.Object.ActiveSelf, kit.Window.IsShown, kit.Window.Pending));
        Assert.Null(table.Room.LogicRoom);
    }
}
