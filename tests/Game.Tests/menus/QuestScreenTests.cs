/*
 * Runs the quest screen against a server fixture, a settable day clock and a headless loop.
 * Progress goes in through QuestsData, a claim goes from a panel's button through the coins
 * request to the fixture's backend, and the tests compare the stored balance with what the screen,
 * the popup and the coin counter show. Time moves only when a test advances the fixture's loop, so
 * each wait for an answer or a redraw is an explicit step. Tests that look at the display alone
 * build their World without an account.
 */
using Durak.Engine.Injection;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.Menus;

public sealed class QuestScreenTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Pass backend as false when no coins are claimed: no account is made then. With
        /// realCounter the rewards go to a working counter label, and the Coins recorder stays
        /// empty.
        /// </summary>
        public World(bool backend = true, bool realCounter = false)
        {
            F = ServerFixture.Create();
            // The account comes before UserData.Load below, and its 1000 coins are the starting
            // point of the balances the tests expect.
            if (backend)
                Account.Create(F, coins: 1000);
            Scene = new Scene(F.Loop.Loop);
            Kit = new MenuArtKit(Scene);
            // Hour 21.5 is 21:30, which leaves 2 h 30 min to midnight; the countdown texts in the
            // tests rest on it.
            Clock = new DayClock(3000, hour: 21.5, backend: F.Latency);
            Quests = new QuestsData(Clock.Control, F.Settings);
            User = UserData.Load(F.Context);
            Requests = new AddCoinsRequest(F.Server, User, F.Tasks);
            Popup = ScreenKit.BuildPopup(Kit.Canvas, "DisconnectPopup");
            Ads = new SceneObject("Ads", Kit.Canvas).AddComponent<InitAds>();
            Sounds = Kit.Sounds;
            Screen = QuestViews.BuildQuestScreen(Kit.Canvas, Kit.Art);
            Input = new ScriptedInput().ClearAfterEachFrame(F.Loop.Loop);
            var pointer = new PointerInput(Scene, Input);
            pointer.Attach(F.Loop.Loop);
            // The screen alone is served: the adverts and the sounds beside it stay as built.
            if (realCounter)
                Counter = new CounterKit(Scene, User, Kit.Canvas.GetComponent<Durak.Engine.UI.Canvas>());
            // Coins has a property initialiser, which runs before the constructor body, so the
            // recorder already exists here. The real counter takes its place when there is one.
            Services = Kit.World(pointer).Fake(Requests).Fake<IMainMenuCoins>(Counter?.Coins ?? (IMainMenuCoins)Coins).Fake(Ads).Fake(Popup)
                .Fake(Clock.Control).Fake(Quests).Serve(Screen.Object);
            // The screen is shown after it has been served, as it needs its services to fill the
            // panels; the frame then lets it draw before the first check.
            Screen.Show();
            F.Loop.RunFrame();
        }

        public ServerFixture F { get; }
        public Scene Scene { get; }
        public MenuArtKit Kit { get; }
        public DayClock Clock { get; }
        public QuestsData Quests { get; }
        public UserData User { get; }
        public AddCoinsRequest Requests { get; }
        public UIDisconnectPopup Popup { get; }
        public InitAds Ads { get; }
        public SoundsPlayer Sounds { get; }
        public QuestScreen Screen { get; }
        public ScriptedInput Input { get; }
        public SceneContainer Services { get; }
        public CoinFlights Coins { get; } = new();
        public CounterKit? Counter { get; }

        /// <summary>
        /// Asked anew on each read, so after a change of day it gives the new quests. Keep the
        /// result in a local to hold on to the old ones.
        /// </summary>
        public Quest[] Day => Quests.Quests.GetQuests();

        public UIQuestPanel Panel(int i) => Screen.Panels[i];

        /// <summary>
        /// Reports the missing parts one by one, as play would: a quest at 0 of 2 gets two calls,
        /// and one already at its target gets none.
        /// </summary>
        public void Complete(int i)
        {
            for (var n = Day[i].Current; n < Day[i].Max; n++)
                Quests.OnQuestPartComplete(Day[i].Type);
        }

        /// <summary>
        /// The path is relative to the screen's window. A wrong one ends the test with a null
        /// reference, not with a failed comparison.
        /// </summary>
        public Text Label(string path) => Screen.Object.Find("Window/" + path)!.GetComponent<Text>()!;

        public void Dispose() => F.Dispose();
    }

    // The day's first set: the advert quest, then "last card" (2), "transfer" (5) and "add cards" (20).
    [Theory]
    [InlineData(1, 2, false, true, true, true)]
    [InlineData(1, 1, false, true, false, false)]
    [InlineData(1, 2, true, false, false, false)]
    [InlineData(0, 0, false, true, false, true)]
    [InlineData(2, 0, false, true, false, false)]
    public void A_panel_shows_its_quest_until_claimed_with_the_mark_and_claim_only_when_due(int index, int progress, bool granted,
        bool shown, bool mark, bool claim)
    {
        // At 2 of 2 the quest has both mark and claim button, at 1 of 2 neither. The advert quest
        // at index 0 offers its claim with no progress, but without the mark.
        using var w = new World(backend: false);
        for (var n = 0; n < progress; n++)
            w.Quests.OnQuestPartComplete(w.Day[index].Type);
        // Set after the progress, so the granted row is a finished quest whose panel is hidden all
        // the same.
        w.Day[index].SetRewardGranted(granted);

        var panel = w.Panel(index);
        Assert.Equal(shown, panel.Object.ActiveSelf);
        Assert.Equal(mark, panel.Object.Find("NewMark")!.ActiveSelf);
        Assert.Equal(claim, panel.ClaimButton!.Object.ActiveSelf);
        Assert.Equal(w.Day[index].Text, panel.Object.Find("Text")!.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(5, 3, "3", "3", 0f)]
    [InlineData(0, 4, "0", "4", 1f)]
    [InlineData(1, 4, "1", "4", 0.75f)]
    public void The_bar_clips_its_fill_by_the_share_left_and_never_counts_past_the_target(int current, int max, string shownCurrent, string shownMax, float insetShare)
    {
        using var w = new World(backend: false);
        // The bar is set directly, so the target of the quest behind this panel plays no part.
        var bar = w.Panel(1).Object.GetComponent<UIProgressBar>()!;

        bar.SetBar(current, max);

        Assert.Equal((shownCurrent, shownMax), (bar.Object.Find("Counts/Current")!.GetComponent<Text>()!.Content, bar.Object.Find("Counts/Max")!.GetComponent<Text>()!.Content));
        // The inset is the unfilled share of the width: 1 of 4 leaves 0.75, while 5 of 3 is held
        // at 3 of 3 and leaves 0.
        Assert.Equal(insetShare * QuestViews.BAR_WIDTH, bar.RightInset, 3);
        Assert.Equal(current >= max, bar.IsCompleated);
    }

    [Fact]
    public void A_claim_flies_coins_only_once_the_backend_has_credited_them()
    {
        using var w = new World();
        w.Complete(1);
        // Taken before the claim, because the panel is hidden afterwards and the next one moves up
        // to this place.
        var claimedPlace = w.Panel(1).Object.Position;

        Assert.True(w.Panel(1).ClaimButton!.Press());
        // Too short for the backend's answer to arrive; the 1200 below is long enough.
        w.F.AdvanceFrames(100);
        // Pending: nothing shown as won, and a second press does not claim again.
        Assert.Empty(w.Coins.Flights);
        Assert.False(w.Panel(1).ClaimButton!.Press());
        w.F.Advance(1200);

        // 1000 at the start and 4000 for the quest. The flight carries the reward alone, not the
        // new balance.
        Assert.Equal(5000, w.F.ServerInt("users/{me}/coins"));
        Assert.Equal([4000], w.Coins.Flights.Select(f => f.Value));
        Assert.Equal(0.5f, w.Coins.Flights[0].Scale);
        Assert.True(w.Day[1].RewardGranted);
        Assert.False(w.Panel(1).Object.ActiveSelf);
        Assert.False(w.Popup.IsShown);
        // The panel below takes the claimed one's place.
        Assert.Equal(claimedPlace, w.Panel(2).Object.Position);
    }

    /// <summary>
    /// The reward reaches the counter by two ways, the credited balance and the flying coins.
    /// Adding both would take the label to 1000 + 4000 + 4000 = 9000.
    /// </summary>
    [Fact]
    public void The_menu_counter_counts_a_claimed_reward_in_once_though_the_credited_balance_reaches_it_first()
    {
        using var w = new World(realCounter: true);
        w.Complete(1);
        // Lets the label settle on the old balance, so that the count starts from a known number.
        w.F.Advance(100);
        Assert.Equal("1 000", w.Counter!.Label.Content);

        w.Panel(1).ClaimButton!.Press();
        var shown = new List<int>();
        // Advances one frame at a time and samples the label after each; a single long step would
        // hide an overshoot that was later corrected.
        for (var i = 0; i < 180; i++)
        {
            w.F.Advance(VirtualLoop.DefaultFrameMs);
            // The label groups its digits, as in "1 000", so the spaces go before parsing.
            shown.Add(int.Parse(w.Counter.Label.Content.Replace(" ", ""), System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(5000, w.F.ServerInt("users/{me}/coins"));
        // Counted up from the old balance to the new, never past it.
        Assert.Equal(5000, shown.Max());
        // At least one value in between proves that the label counts up and does not jump.
        Assert.Contains(shown, n => n is > 1000 and < 5000);
        Assert.Equal(5000, shown[^1]);
    }

    [Fact]
    public void A_refused_claim_shows_no_coins_says_so_and_pays_once_on_retry()
    {
        using var w = new World();
        w.Complete(1);
        // Cut off after the quest is finished, so that it is the claim which fails and not the
        // progress.
        w.F.Backend.Offline = true;

        w.Panel(1).ClaimButton!.Press();
        w.F.Advance(1200);

        Assert.Empty(w.Coins.Flights);
        Assert.False(w.Day[1].RewardGranted);
        Assert.True(w.Panel(1).Object.ActiveSelf);
        // The failed claim must release the button it blocked while pending, or the player could
        // not claim again.
        Assert.True(w.Panel(1).ClaimButton!.Interactable);
        Assert.True(w.Popup.IsShown);
        Assert.Equal((PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY), (w.Popup.TitleText, w.Popup.BodyText, w.Popup.ButtonLabel));

        w.F.Backend.Offline = false;
        // The popup's button repeats the claim by itself; the panel's button is not pressed a
        // second time.
        Assert.True(new ScreenKitButtons(w.Popup).Main.Press());
        w.F.Advance(1200);

        // 5000 and not 9000: the refused attempt left no payment behind that the retry could
        // double.
        Assert.Equal(5000, w.F.ServerInt("users/{me}/coins"));
        Assert.Equal([4000], w.Coins.Flights.Select(f => f.Value));
        Assert.True(w.Day[1].RewardGranted);
    }

    [Fact]
    public void Without_a_loaded_video_the_advert_quest_claims_nothing()
    {
        using var w = new World();

        Assert.True(w.Panel(0).ClaimButton!.Object.ActiveSelf);
        // The button is there to press although no video is loaded, so the refusal has to come
        // from the claim itself.
        w.Panel(0).ClaimButton!.Press();
        w.F.Advance(1200);

        Assert.Empty(w.Coins.Flights);
        Assert.Equal(1000, w.F.ServerInt("users/{me}/coins"));
        Assert.False(w.Day[0].RewardGranted);
    }

    [Fact]
    public void With_every_reward_taken_the_screen_shows_the_big_two_line_countdown_and_the_hat()
    {
        using var w = new World(backend: false);
        Assert.Equal("Новые задания через: 2ч 30м", w.Label("TimeText").Content);
        Assert.True(w.Label("TimeText").Object.ActiveSelf);
        Assert.False(w.Screen.Object.Find("Window/Hat")!.ActiveSelf);

        // The advert quest is included: the big countdown needs all the rewards of the day taken.
        foreach (var quest in w.Day)
            quest.SetRewardGranted(true);
        // The flags are set on the quests directly, so the screen gets time to notice them and
        // change its layout.
        w.F.AdvanceFrames(1000);

        Assert.False(w.Label("TimeText").Object.ActiveSelf);
        Assert.True(w.Label("TimeTextBig").Object.ActiveSelf);
        Assert.Equal("Новые задания через:\n2ч 30м", w.Label("TimeTextBig").Content);
        Assert.True(w.Screen.Object.Find("Window/Hat")!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_and_esc_leaves_the_screen()
    {
        using var w = new World(backend: false);
        var input = w.Input;
        var content = w.Screen.Object.Find("Window/List/Content")!;
        var top = content.LocalPosition.Y;

        // Over the list, in window pixels (y down); the wheel turned towards the user scrolls down.
        input.MoveTo(new System.Numerics.Vector2(960, 500));
        input.WheelDelta = -2;
        w.F.AdvanceFrames(20);
        // Scrolling down lifts the content, so its Y grows.
        Assert.True(content.LocalPosition.Y > top);

        input.PressKey(Durak.Engine.Input.Key.Escape);
        w.F.AdvanceFrames(20);
        Assert.False(w.Screen.IsShown);
    }

    [Fact]
    public void A_panel_gone_while_the_list_is_scrolled_down_leaves_no_gap_below_it()
    {
        using var w = new World(backend: false);
        var input = w.Input;
        var content = w.Screen.Object.Find("Window/List/Content")!;
        var scroll = w.Screen.Object.Find("Window/List")!.GetComponent<Durak.Engine.UI.ScrollRect>()!;
        input.MoveTo(new System.Numerics.Vector2(960, 500));
        // Many more notches than the list needs, so the content stops at its lower limit.
        input.WheelDelta = -20;
        w.F.AdvanceFrames(20);
        input.WheelDelta = 0;
        // Kept from before the panel goes, since the limit is worked out anew for the shorter
        // list.
        var bottom = scroll.Limits.Max;
        Assert.Equal(bottom, content.LocalPosition.Y, 1);

        // A claimed quest's panel goes: the list is shorter, and its end comes up to the view's bottom.
        w.Screen.Panels[0].Object.SetActive(false);
        w.F.AdvanceFrames(200);
        // Proves that the limit really moved; without this the position check below could pass
        // with nothing changed.
        Assert.True(scroll.Limits.Max < bottom);
        Assert.Equal(scroll.Limits.Max, content.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_new_day_gives_the_panels_its_quests_and_the_quest_button_follows_the_rewards()
    {
        using var w = new World(backend: false);
        var button = QuestViews.BuildQuestButton(w.Kit.Canvas, w.Kit.Art, 0, 0, () => { });
        // The button is built after the World served its screen, so it has to be given its
        // services here, from the same container.
        w.Services.Injector.InjectTree(button.Object);
        var mark = button.Object.Find("Mark")!;
        w.F.AdvanceFrames(600);
        Assert.False(mark.ActiveSelf);

        w.Complete(1);
        // The mark does not follow the quests at once, so each look at it comes after some time
        // has run.
        w.F.AdvanceFrames(600);
        Assert.True(mark.ActiveSelf);

        var yesterday = w.Day;
        w.Clock.SetDay(3001);
        Assert.NotSame(yesterday, w.Day);
        // Panel and quest are matched by index and must be the very same object: a panel still
        // holding yesterday's quest would show and claim the wrong one.
        Assert.All(w.Screen.Panels.Zip(w.Day), p => Assert.Same(p.Second, p.First.Quest));
        w.F.AdvanceFrames(600);
        Assert.False(mark.ActiveSelf);
    }
}

/// <summary>The shared popup's buttons, as the error popup of the start-up kit builds them.</summary>
internal sealed class ScreenKitButtons(UIDisconnectPopup popup)
{
    /// <summary>
    /// Found by child name at each read, so it works on a popup whose button object is called
    /// "Button".
    /// </summary>
    public Button Main => popup.Object.Find("Button")!.GetComponent<Button>()!;

    public Button Close => popup.Object.Find("Close")!.GetComponent<Button>()!;
}
