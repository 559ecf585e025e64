/*
 * Tests the end-of-game window: when it opens, what it says, and where its buttons and keys lead.
 * `EndGameKit` puts the window over a table from `TableFixture`, and time moves only as the tests
 * run the table's loop. One test plays whole games; the others raise the human's result directly
 * and set `WinsCount` to end the game. `Starter.Answers` holds the replies to coming start
 * requests, and a start with no queued reply succeeds.
 */
using Durak.Engine.Input;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.TableUi.Presenter;

namespace Durak.Game.Tests.Menus;

public sealed class EndGameWindowTests
{
    /// <summary>
    /// Sets up a table without computer opponents, so nothing happens that the test doesn't
    /// trigger, and runs it past the advert loading time so that an advert is ready. The caller
    /// must dispose the returned table.
    /// </summary>
    private static (TableFixture Table, EndGameKit Kit) AtTable(int players = 4)
    {
        var table = new TableFixture(players: players, aiOpponents: false);
        var user = new UserData();
        var kit = new EndGameKit(table.Scene, table.Room, table.Human, user, new AddCoinsRequest(Server.Offline, user, table.Loop.Tasks));
        table.Run(AdvertPanel.LOAD_MS + 100);
        return (table, kit);
    }

    // A whole game: the window comes 5 s after the human's own result, and its continue button follows the game's end.
    [Theory]
    [InlineData(3, 11)]
    [InlineData(4, 5)]
    public void In_a_real_game_the_window_opens_five_seconds_after_the_humans_result_and_offers_continue_only_once_it_is_over(int players, int seed)
    {
        using var table = new TableFixture(players: players, seed: seed);
        var user = new UserData();
        var kit = new EndGameKit(table.Scene, table.Room, table.Human, user, new AddCoinsRequest(Server.Offline, user, table.Loop.Tasks));
        double? humanAt = null;
        double? shownAt = null;
        table.Room.PlayerWin += (seat, _, _) =>
        {
            if (seat.IsControlledPlayer)
            {
                // The server is offline, so the handler supplies the net result itself; 700 is the
                // amount the window has to show at the end.
                seat.Reward = 700;
                // Overwritten by a later result of the human, since a second event restarts the
                // delay. `shownAt` works the other way round and keeps the first moment the window
                // was seen.
                humanAt = table.Loop.Now;
            }
        };
        var mismatches = 0;
        // Compares the continue button with the game's state after each step of play. Mismatches
        // are counted rather than asserted on the spot, so that the whole game is played out
        // first.
        void Check()
        {
            if (kit.Window.IsShown)
            {
                shownAt ??= table.Loop.Now;
                if (kit.Window.ContinueShown != table.Room.GameIsOver)
                    mismatches++;
            }
        }

        table.Start();
        Assert.True(table.PlayToEnd(new ScriptedHuman(seed), afterStep: Check));
        // The game can end before the window's delay is over, so the loop runs on for up to 10 s
        // until it opens.
        Assert.True(table.RunUntil(() => kit.Window.IsShown, maxMs: 10_000));
        // Needed when the window opens only after the last step: `shownAt` is set nowhere but in
        // `Check`, and without this call it would still be null when its value is read below.
        Check();

        Assert.NotNull(humanAt);
        // Opening early isn't tolerated at all; opening late is allowed by 60 ms, because the
        // window is noticed only between steps of the loop.
        Assert.InRange(shownAt!.Value - humanAt.Value, EndGameWindow.SHOW_DELAY_MS, EndGameWindow.SHOW_DELAY_MS + 60);
        Assert.Equal(0, mismatches);
        Assert.True(kit.Window.ContinueShown);
        Assert.Equal("700", kit.Window.CoinsText);
        Assert.Contains("win", kit.Audio.History);
    }

    /// <summary>
    /// The cases sit around the boundary: a gain of 1 is already a win with sound and double offer,
    /// while 0 has neither. The durak flag changes the title alone. Negative amounts are written
    /// with a true minus sign, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData(1500, false, "1 500", EndGameWindow.WIN_TITLE, true, true)]
    [InlineData(1, false, "1", EndGameWindow.WIN_TITLE, true, true)]
    [InlineData(0, false, "0", EndGameWindow.NO_GAIN_TITLE, false, false)]
    [InlineData(-1500, false, "−1 500", EndGameWindow.NO_GAIN_TITLE, false, false)]
    [InlineData(-3000, true, "−3 000", EndGameWindow.DURAK_TITLE, false, false)]
    public void The_result_its_heading_the_double_offer_and_the_win_sound_follow_the_humans_net_result(int reward, bool durak, string text,
        string title, bool doubleOffered, bool winSound)
    {
        var (table, kit) = AtTable();
        using var _ = table;
        // Puts up the seat's own coin label first, so that the final check sees it being taken
        // away.
        table.Human.SetCoinsText(reward);

        kit.HumanFinishes(reward, durak);
        // Checks 100 ms before the delay ends, then runs 200 ms to land 100 ms after it.
        table.Run(EndGameWindow.SHOW_DELAY_MS - 100);
        Assert.False(kit.Window.IsShown);
        table.Run(200);

        Assert.True(kit.Window.IsShown);
        Assert.Equal((text, title, doubleOffered), (kit.Window.CoinsText, kit.Window.TitleText, kit.Window.DoubleShown));
        Assert.Equal(winSound, kit.Audio.History.Contains("win"));
        // Without the double offer the continue button stands centred, as the menu button does.
        var window = kit.Window.Object;
        // Takes the horizontal centre in world coordinates, which makes buttons comparable
        // whatever their parents are.
        float Centre(string name) => window.Find("Panel/" + name)!.Rect!.WorldBounds.Center.X;
        if (!doubleOffered)
            Assert.Equal(Centre("MenuButton"), Centre("ContinueButton"), 1);
        else
            Assert.True(Centre("ContinueButton") > Centre("MenuButton") + 50);
        // The seat's own coin label gives way to the window.
        Assert.False(table.Human.CoinTransform!.ActiveSelf);
    }

    [Fact]
    public void The_durak_event_after_the_last_finisher_starts_the_delay_again()
    {
        var (table, kit) = AtTable();
        using var _ = table;
        kit.HumanFinishes(500);
        table.Run(3000);
        kit.HumanFinishes(-3000, durak: true, place: 4);
        table.Run(3000);
        // 6 s after the first result but only 3 s after the second. Had the first delay kept
        // running, the window would be open by now; the further 2.1 s bring the second to 5.1 s.
        Assert.False(kit.Window.IsShown);
        table.Run(2100);
        Assert.Equal(EndGameWindow.DURAK_TITLE, kit.Window.TitleText);
    }

    [Fact]
    public void Going_back_to_the_menu_within_the_delay_means_the_window_never_opens()
    {
        var (table, kit) = AtTable();
        using var _ = table;
        kit.HumanFinishes(1500);
        table.Run(2000);

        // Switching the room off is what leaving for the menu does to the table. Switching it on
        // again and waiting two full delays shows that the pending window was dropped, not just
        // paused.
        table.Room.Object.SetActive(false);
        table.Run(100);
        table.Room.Object.SetActive(true);
        table.Run(EndGameWindow.SHOW_DELAY_MS * 2);

        Assert.False(kit.Window.IsShown);
        Assert.Empty(kit.Audio.History);
    }

    [Fact]
    public void Continue_without_a_video_clears_the_table_shows_an_interstitial_then_takes_the_stake_and_deals_again()
    {
        var (table, kit) = AtTable(players: 2);
        using var _ = table;
        table.Start();
        // Kept for comparison: `Continue` must swap the finished game out at once, before the
        // advert is over.
        var finished = table.Room.LogicRoom;
        // With two seats one finisher ends the game, and that is what makes the window offer the
        // continue button.
        table.Room.WinsCount = 1;
        kit.HumanFinishes(1500);
        table.Run(EndGameWindow.SHOW_DELAY_MS + 100);
        Assert.True(kit.Window.ContinueShown);

        kit.Window.Continue();

        Assert.False(kit.Window.IsShown);
        Assert.NotSame(finished, table.Room.LogicRoom);
        // The starter hasn't been called yet, so no stake is taken while the advert is up.
        Assert.Equal((AdvertPanel.AdKind.Interstitial, true, 0), (kit.Kit.Adverts.Showing, kit.Kit.WaitPanel.IsShown, kit.Starter.Calls));
        // The advert has to run its full time before its close button accepts a press; `Press`
        // reports whether it did.
        table.Run(AdvertPanel.INTERSTITIAL_MS + 100);
        Assert.True(kit.Kit.Adverts.CloseButton!.Press());
        table.Run(100);

        Assert.Equal(1, kit.Starter.Calls);
        Assert.False(kit.Kit.WaitPanel.IsShown);
        Assert.NotNull(table.Room.LogicRoom);
        Assert.NotSame(finished, table.Room.LogicRoom);
    }

    [Fact]
    public void A_short_balance_sends_the_player_to_the_menu_with_the_insufficient_coins_popup()
    {
        var (table, kit) = AtTable();
        using var _ = table;
        kit.Starter.Answers.Enqueue(RequestResult.NotEnoughCoins);

        // Blocks without running the loop, so `TryPlay` has to complete without waiting for a
        // frame.
        kit.Window.TryPlay().GetAwaiter().GetResult();

        Assert.False(table.Room.Object.ActiveSelf);
        Assert.True(kit.Kit.Menu.Object.ActiveSelf);
        Assert.Equal(1, kit.Kit.Insufficient.Shown);
        Assert.Null(table.Room.LogicRoom);
    }

    [Theory]
    [InlineData(RequestResult.ConnectionFail)]
    [InlineData(RequestResult.Other)]
    public void A_failed_start_offers_retries_until_it_works_or_the_player_closes_to_the_menu(RequestResult failure)
    {
        var (table, kit) = AtTable(players: 2);
        using var _ = table;
        // Two failures are queued: the first answers `TryPlay`, the second the first retry. The
        // next retry finds the queue empty and succeeds, which makes three calls in all.
        kit.Starter.Answers.Enqueue(failure);
        kit.Starter.Answers.Enqueue(failure);
        kit.Window.TryPlay().GetAwaiter().GetResult();
        var popup = kit.Kit.Popup;
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", true), (popup.TitleText, popup.BodyText, popup.ButtonLabel, popup.CloseButtonShown));

        // The second attempt fails as well: the popup stays; the third deals.
        kit.Kit.PopupButton.Press();
        Assert.True(popup.IsShown);
        kit.Kit.PopupButton.Press();
        Assert.Equal((3, false), (kit.Starter.Calls, popup.IsShown));
        Assert.NotNull(table.Room.LogicRoom);

        // A new round with a single failure, this time ended with the close button instead of a
        // retry.
        kit.Starter.Answers.Enqueue(failure);
        kit.Window.TryPlay().GetAwaiter().GetResult();
        kit.Kit.PopupClose.Press();
        Assert.Equal((false, true), (table.Room.Object.ActiveSelf, kit.Kit.Menu.Object.ActiveSelf));
    }

    // Two seats at 3000: the finished game leaves the pot empty, and the next one's 6 000 may be shown only once
    // its stake is taken, however many tries the backend refuses first.
    [Theory]
    [InlineData(RequestResult.ConnectionFail, 1)]
    [InlineData(RequestResult.Other, 2)]
    public void The_next_games_pot_shows_only_once_its_stake_is_taken(RequestResult failure, int refusals)
    {
        var (table, kit) = AtTable(players: 2);
        using var _ = table;
        var (_, label) = BankAt(table);
        // Queued early but used late: starting the room directly below doesn't ask the starter, so
        // the refusals wait for the attempts after `Continue`.
        for (var i = 0; i < refusals; i++)
            kit.Starter.Answers.Enqueue(failure);
        // Brought up from the menu, the table shows its game's pot at once.
        table.Room.Object.SetActive(false);
        table.Room.StartGame();
        Assert.Equal("6 000", label.Content);
        table.Start();
        table.Room.WinsCount = 1;
        kit.HumanFinishes(-3000, durak: true, place: 2);
        table.Run(EndGameWindow.SHOW_DELAY_MS + 100);
        Assert.Equal("0", label.Content);

        var shown = new List<string>();
        // Samples the label every 20 ms and notes it only when it differs from the last entry. The
        // list spans all the calls, so a pot that stays at 0 through advert and refusals gives
        // exactly one entry.
        void Watch(double ms)
        {
            for (var t = 0; t < ms; t += 20)
            {
                table.Run(20);
                if (shown.Count == 0 || shown[^1] != label.Content)
                    shown.Add(label.Content);
            }
        }

        kit.Window.Continue();
        Watch(AdvertPanel.INTERSTITIAL_MS + 100);
        Assert.True(kit.Kit.Adverts.CloseButton!.Press());
        Watch(500);
        // Starts at 1 because the attempt after the advert has already used up the first refusal.
        // With two refusals the loop presses retry once; the press after the checks is the one
        // that succeeds.
        for (var i = 1; i < refusals; i++)
        {
            Assert.True(kit.Kit.Popup.IsShown);
            kit.Kit.PopupButton.Press();
            Watch(500);
        }

        Assert.True(kit.Kit.Popup.IsShown);
        Assert.Equal(["0"], shown);

        kit.Kit.PopupButton.Press();
        Watch(1000);
        Assert.NotNull(table.Room.LogicRoom);
        Assert.Equal("0", shown[0]);
        Assert.Equal("6 000", shown[^1]);
        // One count up to the new pot, never back.
        var values = shown.Select(v => int.Parse(v.Replace(" ", ""), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Equal to its own sorted copy means that the values never fall, so the count may pass
        // through any steps between 0 and 6000 but not turn back.
        Assert.Equal(values.Order(), values);
    }

    /// <summary>
    /// Builds a pot display by hand and returns its label for reading. The order matters: label and
    /// coin are set on the bank before `Serve` hands it its collaborators.
    /// </summary>
    private static (Bank Bank, Durak.Engine.UI.Text Label) BankAt(TableFixture table)
    {
        var rewards = new WinRewardsData(Server.Offline, table.Leagues);
        // Only the two-player table is filled in, so callers need a table with two seats: the
        // winner's share is 190 and the loser's 0.
        rewards.SetRewards(new Dictionary<string, int[]>(StringComparer.Ordinal) { ["2_players"] = [190, 0] });
        // Placed under the room's object, so it goes inactive and comes back together with the
        // table.
        var bankObject = new Durak.Engine.Scenes.SceneObject("Bank", table.Room.Object);
        bankObject.AddComponent<Durak.Engine.UI.RectTransform>();
        var label = bankObject.AddComponent<Durak.Engine.UI.Text>();
        var coin = new Durak.Engine.Scenes.SceneObject("Coin", bankObject).AddComponent<Durak.Engine.UI.Image>();
        coin.Object.AddComponent<Durak.Engine.UI.RectTransform>();
        var bank = bankObject.AddComponent<Bank>();
        bank.SetScene(label, coin);
        new Durak.Game.Tests.Common.TestWorld(table.Scene)
            .Fake(table.Leagues).Fake(table.Room).Fake(table.Seats.View.Settings).Fake(rewards).Fake(new UserData()).Fake(Server.Offline)
            .Fake(table.Room.Object.GetComponentInChildren<Durak.Game.Common.SoundsPlayer>()!)
            .Serve(bankObject);
        return (bank, label);
    }

    [Fact]
    public void Enter_presses_continue_once_it_is_offered_and_escape_leaves_for_the_menu()
    {
        var (table, kit) = AtTable(players: 2);
        using var _ = table;
        kit.HumanFinishes(0);
        table.Run(EndGameWindow.SHOW_DELAY_MS + 100);
        // `WinsCount` hasn't been set, so the game isn't over, and Enter must leave the window
        // open.
        Assert.False(kit.Window.ContinueShown);
        kit.PressKey(Key.Enter, () => table.Run(20));
        Assert.True(kit.Window.IsShown);

        table.Room.WinsCount = 1;
        // Gives the open window time to notice that the game has ended and to bring up the button.
        table.Run(50);
        Assert.True(kit.Window.ContinueShown);
        kit.PressKey(Key.Enter, () => table.Run(20));
        Assert.False(kit.Window.IsShown);
        Assert.Equal(AdvertPanel.AdKind.Interstitial, kit.Kit.Adverts.Showing);

        table.Run(AdvertPanel.INTERSTITIAL_MS + 100);
        kit.Kit.Adverts.CloseButton!.Press();
        // Closing the advert led on to a new game, so it has to be ended again before Escape can
        // be tried on a fresh window.
        table.Room.WinsCount = 1;
        kit.HumanFinishes(0);
        table.Run(EndGameWindow.SHOW_DELAY_MS + 100);
        kit.PressKey(Key.Escape, () => table.Run(20));
        Assert.Equal((false, false, true), (kit.Window.IsShown, table.Room.Object.ActiveSelf, kit.Kit.Menu.Object.ActiveSelf));
    }
}
