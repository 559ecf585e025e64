/*
 * Drives the daily reward popup, the chest screen and the chest button against a test server with
 * a controllable clock. `World` wires them up over one `ServerFixture`; a test opens days by
 * moving the clock, claims through the popup, then advances time so that the credit can land.
 * Results are read from three sides: the coins held by the server, the flights recorded in
 * `Coins`, and the seven-digit `Chest.States` string. In that string 0 is an open day, 1 a taken
 * one and 2 a locked one. The last test builds its parts by hand, because it needs a server
 * without chest days.
 */
using Durak.Backend;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.Menus;

public sealed class DailyPopupTests
{
    /// <summary>
    /// The day number the clock starts on. Tests work with offsets from it: at `DAY` one chest day
    /// is open, and at `DAY + 1` with nothing claimed two are open, which reads "0022222".
    /// </summary>
    private const int DAY = 3000;

    /// <summary>
    /// Holds one fully wired menu per test. The account starts with 0 coins, so a server balance of
    /// 3000 is exactly what the claims paid.
    /// </summary>
    private sealed class World : IDisposable
    {
        public World()
        {
            F = ServerFixture.Create();
            Account.Create(F, coins: 0);
            Clock = new DayClock(DAY, backend: F.Latency);
            Chest = new Chest(F, Clock);
            Scene = new Scene(F.Loop.Loop);
            Kit = new MenuArtKit(Scene);
            // Stands for the menu behind the popups. It goes to the popup builder, and the chest
            // test checks that it is hidden while the chest screen is up and back after closing.
            Elements = Ui.Fill(Kit.Canvas, "MainElements");
            ChestScreen = QuestViews.BuildChestScreen(Kit.Canvas, Kit.Art);
            Popup = QuestViews.BuildDailyPopup(Kit.Canvas, Kit.Art, Elements, 7);
            Disconnect = ScreenKit.BuildPopup(Kit.Canvas, "DisconnectPopup");
            var wait = new SceneObject("WaitPanel", Kit.Canvas);
            WaitPanel = wait.AddComponent<WaitPanel>();
            WaitPanel.SetScene(new SceneObject("Image", wait).AddComponent<Image>());
            // Hidden from the start, so a later `IsShown` proves that a claim raised the panel.
            wait.SetActive(false);
            Button = QuestViews.BuildChestButton(Elements, Kit.Art, 0, 0);
            // The screens are served; the kit's sound player beside them is not.
            Kit.World().Fake(Chest.Data).Fake(ChestScreen).Fake<IMainMenuCoins>(Coins).Fake(Popup).Fake(Clock.Control)
                .Fake(WaitPanel).Fake(Disconnect)
                .Serve(ChestScreen.Object, Popup.Object, Button.Object);
            F.Loop.RunFrame();
        }

        public ServerFixture F { get; }
        public DayClock Clock { get; }
        public Chest Chest { get; }
        public Scene Scene { get; }
        public MenuArtKit Kit { get; }
        public SceneObject Elements { get; }
        public OpenChestScreen ChestScreen { get; }
        public UIDailyRewardsPopup Popup { get; }
        public DailyCheastButton Button { get; }
        /// <summary>
        /// Created by the initializer, which runs before the constructor body, so it already exists
        /// when the constructor passes it to `Fake`.
        /// </summary>
        public CoinFlights Coins { get; } = new();
        public UIDisconnectPopup Disconnect { get; }
        public WaitPanel WaitPanel { get; }

        /// <summary>
        /// Runs a claim from opening the popup to its outcome, whether credited or refused. Tests
        /// that look at the state during the wait press the button themselves and advance in
        /// smaller steps.
        /// </summary>
        public void Claim()
        {
            Popup.Show();
            Popup.ClaimButton!.Press();
            F.Advance(1200);
            F.Settle();
        }

        /// <summary>
        /// Counts from zero: `Tile(1)` is the second day, worth 2 000 coins, and `Tile(2)` the
        /// third, the first one checked here that carries a chest icon.
        /// </summary>
        public SceneObject Tile(int day) => Popup.Tiles[day].Object;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_tiles_show_each_day_taken_open_or_locked()
    {
        using var w = new World();
        // Takes day one on the starting day; moving the clock on then opens day two and leaves day
        // three locked, so the first three tiles cover all three looks.
        w.Chest.ClaimAll();
        w.Clock.SetDay(DAY + 1);

        w.Popup.Show();

        Assert.True(w.Popup.IsShown);
        Assert.True(w.Popup.ClaimButton!.Interactable);
        var (taken, open, locked) = (w.Popup.Tiles[0], w.Popup.Tiles[1], w.Popup.Tiles[2]);
        // The tuple order is shine, check mark, yellow back, back image, icon opacity. Taken and
        // locked tiles are both dimmed to 0.5 and differ in the check mark and the two backs.
        Assert.Equal((false, true, true, false, 0.5f), Looks(taken));
        Assert.Equal((true, false, false, true, 1f), Looks(open));
        Assert.Equal((false, false, false, true, 0.5f), Looks(locked));
        Assert.False(taken.Button!.Interactable);
        Assert.False(locked.Button!.Interactable);
        Assert.True(open.Button!.Interactable);
        Assert.Equal("2 000", w.Tile(1).Find("Icons/Coins")!.GetComponent<Text>()!.Content.Trim());
        Assert.True(w.Tile(2).Find("Icons/ChestIcon")!.ActiveSelf);
        Assert.False(w.Tile(1).Find("Icons/ChestIcon")!.ActiveSelf);

        (bool Shine, bool Check, bool Yellow, bool Image, float Alpha) Looks(DailyButton tile) =>
            (tile.Object.Find("Shine")!.ActiveSelf, tile.Object.Find("CheckMark")!.ActiveSelf, tile.Object.Find("YellowBack")!.ActiveSelf,
                tile.Object.Find("Back")!.GetComponent<Image>()!.Enabled, tile.Object.Find("Icons")!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Claiming_coin_days_flies_each_days_coins_from_its_tile()
    {
        using var w = new World();
        w.Clock.SetDay(DAY + 1);
        w.Popup.Show();

        w.Popup.ClaimButton!.Press();
        w.F.Advance(1200);

        Assert.False(w.Popup.IsShown);
        Assert.False(w.ChestScreen.IsShown);
        // One flight per day in day order, not a single flight of 3000. The second flight
        // therefore belongs to the second tile, whose position is compared next.
        Assert.Equal([1000, 2000], w.Coins.Flights.Select(f => f.Value));
        Assert.Equal(w.Tile(1).Find("Shine")!.Position, w.Coins.Flights[1].From);
        Assert.Equal(3000, w.F.ServerInt("users/{me}/coins"));
    }

    [Fact]
    public void The_coins_fly_only_once_the_backend_has_credited_them_and_the_wait_panel_covers_the_wait()
    {
        using var w = new World();
        w.Clock.SetDay(DAY + 1);
        w.Popup.Show();

        w.Popup.ClaimButton!.Press();
        // Stops while the credit is still under way. The later advance of 1200 lets it finish, and
        // then the flights appear and the panel goes.
        w.F.AdvanceFrames(50);

        Assert.Empty(w.Coins.Flights);
        Assert.True(w.WaitPanel.IsShown);
        Assert.True(w.Popup.Claiming);
        w.F.Advance(1200);
        Assert.Equal([1000, 2000], w.Coins.Flights.Select(f => f.Value));
        Assert.False(w.WaitPanel.IsShown);
        Assert.False(w.Disconnect.IsShown);
    }

    [Fact]
    public void A_refused_credit_flies_nothing_offers_a_retry_and_the_retry_pays_each_day_once()
    {
        using var w = new World();
        w.Clock.SetDay(DAY + 1);
        // Has to be set before the claim, so that the credit itself is what gets refused.
        w.F.Backend.Offline = true;

        w.Claim();

        Assert.Empty(w.Coins.Flights);
        Assert.True(w.Disconnect.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор"), (w.Disconnect.TitleText, w.Disconnect.BodyText, w.Disconnect.ButtonLabel));
        // Both days are still open after the refusal, so the button keeps shining and the retry
        // has the same 1000 and 2000 to pay.
        Assert.Equal("0022222", w.Chest.States);
        Assert.True(w.Button.Object.Find("Shine")!.ActiveSelf);

        w.F.Backend.Offline = false;
        w.Disconnect.PressButton();
        w.F.Advance(1200);
        w.F.Settle();
        Assert.Equal([1000, 2000], w.Coins.Flights.Select(f => f.Value));
        Assert.Equal(3000, w.F.ServerInt("users/{me}/coins"));
        Assert.False(w.Disconnect.IsShown);

        // Nothing is left open: a second claim pays nothing.
        w.Popup.Claim();
        w.F.Advance(1200);
        Assert.Equal(3000, w.F.ServerInt("users/{me}/coins"));
        Assert.Equal(2, w.Coins.Flights.Count);
    }

    [Fact]
    public void A_failed_gift_is_told_keeps_its_day_open_and_the_retry_gives_the_same_items_without_paying_the_coins_again()
    {
        using var w = new World();
        w.Clock.SetDay(DAY + 1);
        w.Clock.SetDay(DAY + 2);
        // Makes the item call alone fail. The coin credit still goes through, which splits the
        // claim into a paid half and a failed half.
        w.F.Recorder.FailingCalls[FunctionResults.GIVE_ITEM] = true;

        w.Claim();

        // The coins were credited, so they fly; the items were not, so the chest stays shut and says so.
        Assert.Equal([1000, 2000, 3000], w.Coins.Flights.Select(f => f.Value));
        Assert.False(w.ChestScreen.IsShown);
        Assert.True(w.Disconnect.IsShown);
        Assert.Equal("Повтор", w.Disconnect.ButtonLabel);
        // Days one and two count as taken, while day three stays open because its items are
        // missing, although its 3000 coins are already in the 6000 on the server.
        Assert.Equal("1102222", w.Chest.States);
        Assert.Equal(6000, w.F.ServerInt("users/{me}/coins"));

        w.F.Recorder.FailingCalls.Clear();
        w.Disconnect.PressButton();
        w.F.Advance(1200);
        w.F.Settle();

        Assert.True(w.ChestScreen.IsShown);
        // Counts the slots that are both active and labelled, so unused slots on the screen don't
        // matter.
        Assert.Equal(2, w.ChestScreen.Items.Count(i => i.Object.ActiveSelf && i.TypeText != ""));
        Assert.Equal(6000, w.F.ServerInt("users/{me}/coins"));
        // Still the three flights of the first attempt: the retry adds neither a flight nor coins,
        // and only the third digit of the states moves from 0 to 1.
        Assert.Equal(3, w.Coins.Flights.Count);
        Assert.Equal("1112222", w.Chest.States);
    }

    [Fact]
    public void A_chest_day_opens_the_chest_screen_without_flying_coins_and_the_menu_returns_after_it()
    {
        using var w = new World();
        w.Clock.SetDay(DAY + 1);
        w.Clock.SetDay(DAY + 2);
        w.Popup.Show();

        w.Popup.ClaimButton!.Press();
        w.F.Advance(1200);

        Assert.True(w.ChestScreen.IsShown);
        Assert.False(w.Elements.ActiveSelf);
        // The same three days are open as in the failed gift test, but here the items arrive and
        // the chest screen takes the place of the flights.
        Assert.Empty(w.Coins.Flights);
        var labels = w.ChestScreen.Items.Select(i => i.TypeText).ToArray();
        Assert.All(labels, l => Assert.Contains(l, new[] { "Аватар", "Эмоция", "Фраза" }));
        // The two gifts must be of different kinds, whichever of the three allowed labels they
        // get.
        Assert.NotEqual(labels[0], labels[1]);

        w.ChestScreen.Object.Find("Close")!.GetComponent<Button>()!.Press();
        w.F.Advance(100);
        Assert.True(w.Elements.ActiveSelf);
    }

    [Fact]
    public void The_chest_button_shines_while_a_day_is_open_and_counts_down_otherwise()
    {
        using var w = new World();
        var text = w.Button.Object.Find("Text")!.GetComponent<Text>()!;
        w.F.AdvanceFrames(50);
        Assert.Equal("Ежедневный\nсундук", text.Content);
        Assert.True(w.Button.Object.Find("Shine")!.ActiveSelf);

        w.Chest.ClaimAll();

        // Read without advancing a frame, so the claim itself must switch the button from its
        // caption to the countdown.
        Assert.Equal("12ч 0м", text.Content);
        Assert.False(w.Button.Object.Find("Shine")!.ActiveSelf);
        Assert.False(w.Button.Object.Find("NewMark")!.ActiveSelf);
    }

    [Fact]
    public void The_popup_stays_shut_while_the_chest_days_have_not_arrived()
    {
        using var f = ServerFixture.Create();
        // Cleared before the data object is built, so that it finds no chest days on the server
        // even after `Settle`.
        f.SetServer(ServerPaths.DAILY_CHEST, null);
        var scene = new Scene(f.Loop.Loop);
        var kit = new MenuArtKit(scene);
        var user = UserData.Load(f.Context);
        var shop = new Data.Shop.ShopData(f.Server);
        var coins = new AddCoinsRequest(f.Server, user, f.Tasks);
        var clock = new DayClock(DAY, backend: f.Latency);
        var data = new DailyChestRewardsData(f.Server, user, shop, new BuyItemRequest(f.Server, user), clock.Control, coins, f.Settings, f.Tasks);
        var popup = QuestViews.BuildDailyPopup(kit.Canvas, kit.Art, Ui.Fill(kit.Canvas, "Elements"), 7);
        var chest = QuestViews.BuildChestScreen(kit.Canvas, kit.Art);
        kit.World().Fake(data).Fake(chest)
            .Fake<IMainMenuCoins>(new CoinFlights()).Serve(chest.Object, popup.Object);
        f.Settle();

        popup.Show();

        // Confirms the cause as well as the effect: the data isn't ready, and that is the state in
        // which `Show` must leave the popup shut.
        Assert.False(data.IsReady);
        Assert.False(popup.IsShown);
    }
}
