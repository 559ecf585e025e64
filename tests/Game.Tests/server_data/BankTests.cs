using BaseDurak.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class BankTests
{
    private static readonly int[] Example = [50, 30, 20, 0];

    [Fact]
    public void The_human_going_out_first_loses_half_the_stake_is_credited_the_payout_and_the_pot_counts_down()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 4, Example);
        f.AdvanceFrames(600);
        Assert.Equal("12 000", t.Label.Content);

        t.Finish(0);
        Assert.Equal(-1500, t.Human.Reward);
        // A loss gets no flight, only the count at the seat, and no sound.
        Assert.Equal(0, t.Clones);
        Assert.Empty(t.Device.History);

        f.AdvanceFrames(250);
        var midway = t.Bank.ShownBank;
        Assert.InRange(midway, 10_501, 11_999);
        Assert.Equal(1500, t.Credited());
        // The profile follows the backend's balance through its listener.
        Assert.Equal(TableBank.START_COINS + 1500, t.Account.User.Coins.Value);
        f.AdvanceFrames(300);
        Assert.Equal("10 500", t.Label.Content);
        Assert.Equal("−1 500", TableBank.CoinsText(t.Human));
    }

    // The human's finishing place in games of every size, with the shipped payout table; the others take the
    // remaining places in seat order and the last seat is the durak.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(6, 1)]
    [InlineData(6, 5)]
    [InlineData(6, 6)]
    public void Every_seat_is_paid_its_places_reward_and_only_the_humans_is_credited(int players, int humanPlace)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players);
        var order = Enumerable.Range(1, players - 1).ToList();
        order.Insert(humanPlace - 1, 0);

        foreach (var seat in order.SkipLast(1))
        {
            t.Finish(seat);
            f.AdvanceFrames(1000);
        }

        t.Durak(order[^1]);
        f.AdvanceFrames(1000);

        for (var place = 1; place <= players; place++)
        {
            var seat = t.Seats[order[place - 1]];
            var gain = t.Rewards.GetReward(players, place) - t.Bet;
            Assert.Equal(gain, seat.Reward);
            Assert.Equal(gain == 0 ? null : UIPlayer.FormatCoins(gain), TableBank.CoinsText(seat));
        }

        Assert.Equal(t.Rewards.GetReward(players, humanPlace), t.Credited());
        Assert.Equal("0", t.Label.Content);
        Assert.Equal(0, t.Clones);
    }

    [Fact]
    public void Two_seats_going_out_together_share_the_pot_their_going_out_empties()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 4, Example);
        t.Finish(3);
        f.AdvanceFrames(1000);

        // Only the durak is left after them: the whole 10 500 still in the pot is theirs.
        t.Finish(0, 2);
        Assert.Equal((5250 - 3000, 5250 - 3000), (t.Human.Reward, t.Seats[2].Reward));
        Assert.Equal(["win_coins"], t.Device.History);
        Assert.Equal(5250, t.Credited());
    }

    // Five seats, 3000 each, [40, 30, 20, 10, 0]: places 2 and 3 together share 900 + 600.
    [Fact]
    public void A_group_in_mid_game_shares_its_places_rewards_even_with_the_pot_still_counting_down()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 5, [40, 30, 20, 10, 0]);
        t.Finish(1);
        // Next frame: the label has only just begun to count down the first finisher's payout.
        f.Loop.RunFrame();
        t.Finish(0, 3);

        Assert.Equal((750 - 3000, 750 - 3000), (t.Human.Reward, t.Seats[3].Reward));
        Assert.Equal(750, t.Credited());
    }

    [Fact]
    public void Two_groups_announced_in_one_frame_are_each_paid_their_own_share()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 6, [50, 40, 30, 20, 10, 0]);
        t.Finish(1, 2);
        t.Finish(0, 4);

        // 1500 + 1200 for the first two, 900 + 600 for the next: the pot before the second group is not the label's.
        Assert.Equal(1350 - 3000, t.Seats[1].Reward);
        Assert.Equal(750 - 3000, t.Human.Reward);
        Assert.Equal(750, t.Credited());
    }

    [Theory]
    [InlineData(0, "durak")]
    [InlineData(2, "opponent_durak")]
    public void The_durak_is_paid_the_last_place_and_hears_its_own_sound(int durak, string sound)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 3, [120, 60, 10]);
        var others = new[] { 0, 1, 2 }.Where(s => s != durak).ToArray();
        t.Finish(others[0]);
        t.Finish(others[1]);
        t.Device.Reset();

        t.Durak(durak);

        Assert.Equal([sound], t.Device.History);
        Assert.Equal(300 - 3000, t.Seats[durak].Reward);
        // The human is the durak, or went out first.
        Assert.Equal(durak == 0 ? 300 : 3600, t.Credited());
    }

    // Bet 3000: place 1 takes 120 % (a gain), place 2 takes 100 % (even), place 3 80 % (a loss).
    [Theory]
    [InlineData(0, 1, "win_coins")]
    [InlineData(1, 1, "opponent_win_coins")]
    [InlineData(0, 2, null)]
    [InlineData(1, 3, null)]
    public void Only_a_finisher_who_gains_is_heard(int seat, int place, string? sound)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 4, [120, 100, 80, 0]);
        t.Room.WinsCount = place - 1;

        t.Finish(seat);

        Assert.Equal(sound is null ? [] : [sound], t.Device.History);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void A_gain_of_a_coin_or_more_flies_five_coins_from_the_pot_and_counts_after_the_first(int gain, int coins)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 3, [100, 50, 0]);
        var seat = t.Seats[1];
        var pot = Bank.Centre(t.CoinTemplate.Object);

        t.Bank.OnPlayerWin(seat, t.Bet + gain);
        Assert.Equal(coins, t.Clones);
        Assert.All(CoinsInFlight(t), c => Assert.Equal(pot, c.Object.Position));
        if (coins > 0)
        {
            // The count at the seat waits for the first coin to land.
            f.AdvanceFrames(400);
            Assert.Null(TableBank.CoinsText(seat));
            // The last coin is about to land in the middle of the seat's label, not on its corner.
            f.AdvanceFrames(450);
            var label = Bank.Centre(seat.CoinTransform!);
            var path = System.Numerics.Vector3.Distance(pot, label);
            Assert.All(CoinsInFlight(t), c => Assert.InRange(System.Numerics.Vector3.Distance(c.Object.Position, label), 0, path * 0.05f));
            Assert.NotEmpty(CoinsInFlight(t));
        }

        f.AdvanceFrames(1500);
        Assert.Equal(0, t.Clones);
        Assert.Equal(gain == 0 ? null : UIPlayer.FormatCoins(gain), TableBank.CoinsText(seat));
        Assert.Equal(gain, seat.Reward);
    }

    private static IEnumerable<Durak.Engine.UI.Image> CoinsInFlight(TableBank t) =>
        t.Scene.FindAll<Durak.Engine.UI.Image>().Where(i => i.Object.Name == "Coin" && i != t.CoinTemplate);

    // The presenter clears the table while the human's coins are in the air (100 ms) or the seat is counting
    // its gain after the first coin has landed (700 ms), killing every tween or not.
    [Theory]
    [InlineData(100, true)]
    [InlineData(100, false)]
    [InlineData(700, true)]
    [InlineData(700, false)]
    public void Clearing_mid_payout_leaves_no_coin_credits_once_and_lets_the_next_game_pay_again(int clearAtMs, bool killTweens)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 3, [150, 50, 0]);
        t.Finish(0);
        f.AdvanceFrames(clearAtMs);
        Assert.NotEqual(0, t.Clones);

        t.Clear(killTweens);
        f.AdvanceFrames(2000);
        Assert.Equal(0, t.Clones);
        Assert.Null(TableBank.CoinsText(t.Human));
        // No game is on the table until the next one is dealt: its pot is not shown yet.
        Assert.NotEqual("9 000", t.Label.Content);
        Assert.Equal(4500, t.Credited());

        // A new game at the same table: the full pot, and the same seat goes out again and is paid again.
        t.Deal();
        f.AdvanceFrames(600);
        Assert.Equal("9 000", t.Label.Content);
        t.Finish(0);
        f.AdvanceFrames(2000);
        Assert.Equal(UIPlayer.FormatCoins(1500), TableBank.CoinsText(t.Human));
        Assert.Equal(9000, t.Credited());
    }

    // Four seats at 3000 were played and cleared; before the next game is dealt the league, the seat count or
    // neither changes, and the table is put away and shown again.
    [Theory]
    [InlineData(0, 4, "12 000")]
    [InlineData(1, 4, "60 000")]
    [InlineData(0, 3, "9 000")]
    public void Between_games_the_pot_keeps_what_it_showed_until_the_next_game_is_dealt(int league, int players, string next)
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 4, Example);
        f.SetServer("config/win_rewards", new System.Text.Json.Nodes.JsonObject { ["3_players"] = new System.Text.Json.Nodes.JsonArray(50, 50, 0), ["4_players"] = new System.Text.Json.Nodes.JsonArray(50, 30, 20, 0) });
        f.Settle();
        t.Finish(0);
        f.AdvanceFrames(600);
        Assert.Equal("10 500", t.Label.Content);

        t.Clear();
        t.Leagues.SetLeague(league);
        t.Settings.NumberOfPlayers = players;
        f.AdvanceFrames(1000);
        t.Bank.Object.Parent!.SetActive(false);
        f.AdvanceFrames(100);
        t.Bank.Object.Parent!.SetActive(true);
        f.AdvanceFrames(1000);
        Assert.Equal("10 500", t.Label.Content);

        t.Deal();
        var shown = new List<string>();
        for (var ms = 0; ms < 700; ms += 16)
        {
            f.AdvanceFrames(16);
            if (shown.Count == 0 || shown[^1] != t.Label.Content)
                shown.Add(t.Label.Content);
        }

        Assert.Equal(next, shown[^1]);
        // One count from the old pot straight to the new one.
        var values = shown.Select(v => int.Parse(v.Replace(" ", ""), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var rising = values[^1] > 10_500;
        Assert.Equal(rising ? values.Order() : values.OrderDescending(), values);
    }

    [Fact]
    public void A_seat_announced_twice_is_paid_and_credited_once()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 3, [150, 50, 0]);
        t.Finish(0);
        t.Room.RaisePlayersWin([t.Human], 1, false);
        t.Device.Reset();
        t.Room.RaisePlayersWin([t.Human, t.Seats[1]], 2, false);

        Assert.Equal(4500, t.Credited());
        Assert.Equal(["opponent_win_coins"], t.Device.History);
    }

    [Fact]
    public void Hiding_the_table_while_coins_fly_destroys_them()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 3, [150, 50, 0]);
        t.Finish(1);
        f.AdvanceFrames(100);
        Assert.Equal(5, t.Clones);

        t.Bank.Object.Parent!.SetActive(false);
        Assert.Equal(0, t.Clones);
        Assert.Equal(0, t.Bank.FlyingCoins);
        f.AdvanceFrames(1000);
        Assert.Equal(0, t.Clones);
    }

    [Fact]
    public void Without_the_payout_table_the_pot_is_empty_and_the_human_is_shown_the_lost_stake()
    {
        using var f = ServerFixture.Create();
        f.SetServer("config/win_rewards", null);
        var t = new TableBank(f, players: 3);
        Assert.Equal("0", t.Label.Content);

        t.Finish(0);
        f.AdvanceFrames(1000);

        Assert.Equal("−3 000", TableBank.CoinsText(t.Human));
        Assert.Equal(0, t.Credited());
        Assert.Empty(f.Recorder.WritesTo("coins"));
    }

    [Fact]
    public void The_pot_follows_the_league_and_a_hidden_bank_shows_the_new_pot_at_once()
    {
        using var f = ServerFixture.Create();
        var t = new TableBank(f, players: 4, Example);
        t.Bank.Object.SetActive(false);
        t.Leagues.SetLeague(1);
        f.Loop.RunFrame();
        Assert.Equal(60_000, t.Bank.ShownBank);

        t.Bank.Object.SetActive(true);
        t.Leagues.SetLeague(0);
        f.Loop.RunFrames(2);
        Assert.InRange(t.Bank.ShownBank, 12_001, 59_999);
        f.AdvanceFrames(600);
        Assert.Equal("12 000", t.Label.Content);
    }
}
