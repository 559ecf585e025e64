/*
 * Checks the advert wrapper and its panel: when a video may be shown, when it can be closed, and
 * when its callback runs. Each test drives InitAds on a virtual clock, moving time with Advance
 * and pressing close through the kit. A rewarded video needs a finished load first, which
 * StartAndLoad provides; tests of the unready states skip it or stop halfway. Callbacks add to a
 * counter or list, so a missing, doubled or misplaced call shows in the total.
 */
using Durak.Engine.Timing;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.ServerData.Adverts;

public sealed class AdvertTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so the clock, the panel and the load state
    /// start fresh every time.
    /// </summary>
    private readonly VirtualLoop _loop = new();
    private readonly AdvertKit _kit;

    public AdvertTests() => _kit = new AdvertKit(_loop.Loop);

    public void Dispose() => _loop.Dispose();

    /// <summary>Lets the wrapper start the service and the first rewarded video load.</summary>
    private void StartAndLoad()
    {
        // The frame goes first so that the load is already under way when the clock moves by its
        // full length.
        _loop.RunFrame();
        _loop.Advance(AdvertPanel.LOAD_MS);
        Assert.True(_kit.Ads.AdsLoaded);
    }

    /// <summary>
    /// The rows sit on both sides of two limits: closing is offered from 3000 ms and the reward is
    /// due from 15 000 ms. At 14 900 ms the video can be closed but pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)] // the skip button is not offered yet
    [InlineData(2900, false, false)]
    [InlineData(3000, true, false)] // skipped: no reward
    [InlineData(14_900, true, false)]
    [InlineData(15_000, true, true)] // watched to the end
    [InlineData(40_000, true, true)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(double watchMs, bool closable, bool paid)
    {
        StartAndLoad();
        var rewards = 0;

        _kit.Ads.TryShowRewarded(() => rewards++);
        Assert.Equal((AdvertPanel.AdKind.Rewarded, true), (_kit.Panel.Showing, _kit.WaitPanel.IsShown));
        _loop.Advance(watchMs);
        // Checked before close is pressed: the reward is paid when the countdown ends, not when
        // the panel closes.
        Assert.Equal(paid ? 1 : 0, rewards);
        // This both checks the button and presses it, so in the closable cases the panel is
        // closing from here on.
        Assert.Equal(closable, _kit.PressClose());

        if (!closable)
        {
            Assert.Equal(AdvertPanel.AdKind.Rewarded, _kit.Panel.Showing);
            Assert.True(_kit.WaitPanel.IsShown);
            return;
        }

        _loop.Advance(1000);
        Assert.Equal((AdvertPanel.AdKind.None, false, false), (_kit.Panel.Showing, _kit.Panel.Object.ActiveSelf, _kit.WaitPanel.IsShown));
        // Counted again after closing, so that a second payment on the way out would be caught.
        Assert.Equal(paid ? 1 : 0, rewards);
    }

    [Fact]
    public void Esc_closes_the_advert_once_its_close_button_is_offered()
    {
        StartAndLoad();
        _kit.Ads.TryShowRewarded(() => { });
        var keys = _kit.Panel.Object.GetComponent<Durak.Game.Menus.PopupKeys>()!;
        var input = new Durak.Engine.Input.ScriptedInput();
        void Esc()
        {
            // The key must be pressed before ProcessKeys reads it. EndFrame then ends that press,
            // so the next Esc counts as a new one.
            input.PressKey(Durak.Engine.Input.Key.Escape);
            keys.ProcessKeys(input);
            input.EndFrame();
            _loop.RunFrame();
        }

        // Pressed before the skip time has passed, so the video has to stay on screen.
        Esc();
        Assert.Equal(AdvertPanel.AdKind.Rewarded, _kit.Panel.Showing);
        _loop.Advance(AdvertPanel.SKIP_AFTER_MS);
        Esc();
        _loop.Advance(500);
        Assert.Equal((AdvertPanel.AdKind.None, false), (_kit.Panel.Showing, _kit.Panel.Object.ActiveSelf));
    }

    [Fact]
    public void The_countdown_and_the_close_button_follow_the_loop_clock()
    {
        StartAndLoad();
        _kit.Ads.TryShowRewarded(() => { });

        Assert.Equal(("Награда через 15 с", false), (_kit.Panel.CountdownText, _kit.Panel.CloseShown));
        _loop.Advance(4000);
        // 15 s less the 4 s passed leaves 11. Closing is already offered, but as a skip; the
        // caption changes once the reward is earned.
        Assert.Equal(("Награда через 11 с", true, "Пропустить"), (_kit.Panel.CountdownText, _kit.Panel.CloseShown, _kit.Panel.CloseCaption));
        _loop.Advance(11_000);
        Assert.Equal(("Награда получена!", "Закрыть"), (_kit.Panel.CountdownText, _kit.Panel.CloseCaption));
    }

    [Fact]
    public void A_second_call_replaces_the_first_ones_reward_and_each_show_pays_once()
    {
        StartAndLoad();
        var paid = new List<string>();

        _kit.Ads.TryShowRewarded(() => paid.Add("first"));
        // The first video is still on screen, so this call starts no second one and just swaps the
        // callback.
        _kit.Ads.TryShowRewarded(() => paid.Add("second"));
        _loop.Advance(AdvertPanel.REWARDED_MS);
        _kit.PressClose();
        // Another full length after closing shows that the reward is not paid again.
        _loop.Advance(AdvertPanel.REWARDED_MS);

        Assert.Equal(["second"], paid);
    }

    [Fact]
    public void After_a_video_the_next_one_needs_its_load_and_a_show_meanwhile_fails_without_paying()
    {
        StartAndLoad();
        var rewards = 0;
        _kit.Ads.TryShowRewarded(() => rewards++);
        _loop.Advance(AdvertPanel.REWARDED_MS);
        _kit.PressClose();

        // The next load has not finished yet. The three callbacks add 1, 10 and 100, so the final
        // 101 proves that this call was refused and not kept for later.
        _kit.Ads.TryShowRewarded(() => rewards += 10);
        Assert.Equal((AdvertPanel.AdKind.None, false), (_kit.Panel.Showing, _kit.WaitPanel.IsShown));

        _loop.Advance(AdvertPanel.LOAD_MS);
        _kit.Ads.TryShowRewarded(() => rewards += 100);
        _loop.Advance(AdvertPanel.REWARDED_MS);
        Assert.Equal(101, rewards);
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("still loading")]
    [InlineData("not started")]
    [InlineData("panel out of sight")]
    public void Without_a_loaded_video_nothing_is_shown_and_nothing_is_paid(string situation)
    {
        // "not started" matches no case: no frame has run, so the wrapper has not begun loading.
        switch (situation)
        {
            case "panel out of sight":
                StartAndLoad();
                _kit.Canvas.SetActive(false);
                break;
            case "no fill":
                _kit.Panel.Fill = false;
                _loop.RunFrame();
                _loop.Advance(AdvertPanel.LOAD_MS * 5);
                break;
            case "still loading":
                _loop.RunFrame();
                _loop.Advance(AdvertPanel.LOAD_MS / 2);
                break;
        }

        var rewards = 0;
        _kit.Ads.TryShowRewarded(() => rewards++);
        // Time runs on well past a video's length, so a refused request that was merely postponed
        // would show up here.
        _loop.Advance(AdvertPanel.REWARDED_MS * 2);

        Assert.Equal((0, AdvertPanel.AdKind.None, false), (rewards, _kit.Panel.Showing, _kit.WaitPanel.IsShown));
    }

    [Fact]
    public void Fill_that_returns_loads_a_video_again()
    {
        _kit.Panel.Fill = false;
        _loop.RunFrame();
        _loop.Advance(AdvertPanel.LOAD_MS);
        Assert.False(_kit.Ads.AdsLoaded);

        _kit.Panel.Fill = true;
        // No new request is made: the wrapper tries again by itself, and one load time is enough.
        _loop.Advance(AdvertPanel.LOAD_MS);
        Assert.True(_kit.Ads.AdsLoaded);
    }

    [Fact]
    public void A_video_hidden_from_outside_counts_as_closed_early()
    {
        StartAndLoad();
        var rewards = 0;
        _kit.Ads.TryShowRewarded(() => rewards++);
        _loop.Advance(5000);

        // At 5000 ms the video could be skipped but is not yet earned. The full length that
        // follows must not complete the countdown of a hidden panel.
        _kit.Panel.Object.SetActive(false);
        _loop.Advance(AdvertPanel.REWARDED_MS);

        Assert.Equal((0, AdvertPanel.AdKind.None, false), (rewards, _kit.Panel.Showing, _kit.WaitPanel.IsShown));
    }

    [Fact]
    public void An_interstitial_can_be_closed_when_its_countdown_has_run_out_and_then_ends_once()
    {
        StartAndLoad();
        var ends = 0;

        _kit.Ads.TryShowInterstitianl(() => ends++);
        Assert.Equal(("Закрыть можно через 5 с", false), (_kit.Panel.CountdownText, _kit.Panel.CloseShown));
        _loop.Advance(AdvertPanel.INTERSTITIAL_MS - 100);
        Assert.False(_kit.PressClose());
        Assert.Equal(0, ends);

        _loop.Advance(100);
        Assert.True(_kit.PressClose());
        // No frame runs between the press and this check, so the callback is called during the
        // press itself.
        Assert.Equal(1, ends);
        // Shown without a callback, so a count that stays at 1 proves the earlier one was let go
        // after its call.
        _kit.Ads.TryShowInterstitianl();
        _loop.Advance(AdvertPanel.INTERSTITIAL_MS);
        _kit.PressClose();
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("not started")]
    [InlineData("rewarded on screen")]
    [InlineData("panel out of sight")]
    public void Without_an_interstitial_to_show_it_reports_closed_at_once(string situation)
    {
        var ends = 0;
        if (situation != "not started")
            StartAndLoad();
        if (situation == "panel out of sight")
            _kit.Panel.Object.Parent!.SetActive(false);
        // Fill is turned off after the rewarded video has loaded, so a loaded video does not stand
        // in for an interstitial.
        if (situation == "no fill")
            _kit.Panel.Fill = false;
        if (situation == "rewarded on screen")
            _kit.Ads.TryShowRewarded(() => { });

        _kit.Ads.TryShowInterstitianl(() => ends++);

        // The callback has run before the call returns, so a caller waiting for the advert to
        // close is not held up.
        Assert.Equal(1, ends);
        // Not compared with None, because in the "rewarded on screen" case the rewarded video is
        // still showing.
        Assert.NotEqual(AdvertPanel.AdKind.Interstitial, _kit.Panel.Showing);
    }

    [Fact]
    public void A_wrapper_without_a_service_ends_an_interstitial_at_once_and_never_pays()
    {
        // Added without SetScene and not served by the kit's TestWorld, so it has no panel to show
        // on.
        var bare = new Durak.Engine.Scenes.SceneObject("Bare", _kit.Canvas).AddComponent<InitAds>();
        var calls = 0;

        bare.TryShowInterstitianl(() => calls++);
        bare.TryShowRewarded(() => calls += 10);

        // The interstitial's end adds 1 and a reward would add 10, so 1 means that just the first
        // callback ran.
        Assert.Equal(1, calls);
    }
}
