/*
 * Follows a league from its selection to the coins it costs and pays. LeagueSettings holds the
 * current league, WinRewardsData turns its bet into shares and a bank, and StartGameSimple takes
 * the bet as a stake. Plain calculations run on Server.Offline, with the built-in leagues or a
 * table set by hand. Tests of received configuration and of stakes use a ServerFixture, where
 * SetServer delivers a new value and Advance moves time on so that a started request can finish.
 */
using System.Text.Json.Nodes;
using BaseDurak.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class LeagueTests
{
    [Theory]
    [InlineData(0, "Бриллиантовая лига", 3000, 0)]
    [InlineData(1, "Изумрудная лига", 15000, 20)]
    [InlineData(2, "Рубиновая лига", 75000, 40)]
    [InlineData(3, "Мастер-лига", 250000, 0)]
    public void The_built_in_leagues_set_bet_and_cheat_chance(int position, string name, int bet, int cheat)
    {
        var settings = new LeagueSettings(Server.Offline);

        settings.SetLeague(position);

        Assert.Equal((name, bet, cheat), (settings.CurrentLeague.Value.Name, settings.CurrentLeague.Value.Bet, settings.CurrentLeague.Value.GetCheatChance()));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_position_outside_the_list_changes_nothing(int position)
    {
        var settings = new LeagueSettings(Server.Offline);
        settings.SetLeague(1);

        // The built-in positions run from 0 to 3, so -1 and 4 lie just past either end. League 1
        // is chosen first so that a fall back to position 0 would show.
        settings.SetLeague(position);

        Assert.Equal(1, settings.CurrentLeague.Value.Id);
    }

    [Fact]
    public void A_received_list_reselects_the_current_position_and_a_shorter_one_leaves_it_alone()
    {
        using var f = ServerFixture.Create();
        var settings = new LeagueSettings(f.Server);
        var seen = new List<League>();
        settings.CurrentLeague.Changed += seen.Add;
        settings.LoadFromServer();
        f.Settle();
        Assert.Equal(0, settings.CurrentLeague.Value.Id); // the seeded list arrived while no league was set

        settings.SetLeague(2);
        // Position 2 does not exist in a list of two, so the league chosen earlier stays current
        // with its old name and bet, although the new list does not hold it.
        f.SetServer("config/leagues", JsonNode.Parse("""[{"Id":0,"Name":"A","Bet":100},{"Id":1,"Name":"B","Bet":200}]"""));
        Assert.Equal("Рубиновая лига", settings.CurrentLeague.Value.Name);

        settings.SetLeague(1);
        // Position 1 exists in this list too, so the current league is replaced by the new entry
        // at that position and the changed bet takes effect without another SetLeague.
        f.SetServer("config/leagues", JsonNode.Parse("""[{"Id":0,"Name":"A","Bet":100},{"Id":1,"Name":"B2","Bet":250}]"""));
        Assert.Equal(("B2", 250), (settings.CurrentLeague.Value.Name, settings.CurrentLeague.Value.Bet));

        f.SetServer("config/leagues", "broken");
        Assert.Equal("B2", settings.CurrentLeague.Value.Name);
        // Four changes for six steps: neither the shorter list nor the broken value raised
        // Changed.
        Assert.Equal(["Бриллиантовая лига", "Рубиновая лига", "B", "B2"], seen.Select(l => l.Name));
    }

    /// <summary>
    /// The rewards are percentages of a single bet, first place first, so a bet of 3000 pays 1500,
    /// 900, 600 and 0. The league is assigned straight to CurrentLeague, which lets a test use a
    /// bet that no built-in league has.
    /// </summary>
    private static WinRewardsData FourPlayerTable(int bet = 3000)
    {
        var leagues = new LeagueSettings(Server.Offline);
        leagues.CurrentLeague.Value = new League(0, "L", bet);
        var rewards = new WinRewardsData(Server.Offline, leagues);
        rewards.SetRewards(new() { ["4_players"] = [50, 30, 20, 0] });
        return rewards;
    }

    [Theory]
    [InlineData(1, 1500)]
    [InlineData(2, 900)]
    [InlineData(3, 600)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(0, 0)]
    public void Each_place_takes_its_share_of_the_bet(int place, int reward) =>
        Assert.Equal(reward, FourPlayerTable().GetReward(4, place));

    /// <summary>
    /// The bank starts as seats times bet, 4 * 3000 = 12000, then loses 1500 and 900. With three
    /// winners it is 0 and not 9000, because only the durak remains.
    /// </summary>
    [Theory]
    [InlineData(0, 12000)]
    [InlineData(1, 10500)]
    [InlineData(2, 9600)]
    [InlineData(3, 0)]
    public void The_bank_loses_each_finishers_share_and_is_empty_when_only_the_durak_is_left(int winners, int left) =>
        Assert.Equal(left, FourPlayerTable().GetBankLeft(4, winners));

    [Fact]
    public void Shares_are_truncated_one_by_one()
    {
        var rewards = FourPlayerTable(bet: 333);

        Assert.Equal((166, 99), (rewards.GetReward(4, 1), rewards.GetReward(4, 2)));
        // 166.5 becomes 166 and 99.9 becomes 99, which leaves 1067. Truncating the sum of 266.4
        // instead would leave 1066, so the bank must subtract the same whole numbers that
        // GetReward pays.
        Assert.Equal(4 * 333 - 166 - 99, rewards.GetBankLeft(4, 2));
    }

    [Fact]
    public void Before_the_table_arrives_or_for_an_unknown_seat_count_everything_is_zero()
    {
        var leagues = new LeagueSettings(Server.Offline);
        leagues.SetLeague(0);
        var empty = new WinRewardsData(Server.Offline, leagues);

        // Without a table the bank is 0 even before anyone has finished, though a bet of 3000 is
        // set; it does not fall back to seats times bet.
        Assert.Equal((0, 0), (empty.GetReward(4, 1), empty.GetBankLeft(4, 0)));
        Assert.Equal((0, 0), (FourPlayerTable().GetReward(3, 1), FourPlayerTable().GetBankLeft(3, 1)));
    }

    [Fact]
    public void The_payout_table_and_the_video_reward_come_from_the_configuration()
    {
        using var f = ServerFixture.Create();
        var leagues = new LeagueSettings(f.Server);
        leagues.SetLeague(0);
        var rewards = new WinRewardsData(f.Server, leagues);
        var configs = new SimpleConfigs(f.Server);
        configs.LoadFromServer();
        f.Settle();
        // The seeded table gives first place of four 170 percent of the bet, so a share may exceed
        // 100.
        Assert.Equal((170 * 3000 / 100, 1000), (rewards.GetReward(4, 1), configs.VideoReward.Value));

        f.SetServer("config/win_rewards", JsonNode.Parse("""{"2_players":[100,"5"]}"""));
        f.SetServer("config/main_menu_video_reward", "2500");
        // A received table replaces the old one whole: four seats now pay 0. The share written as
        // the string "5" still counts as a number, 5 percent of 3000 being 150.
        Assert.Equal((3000, 150, 0), (rewards.GetReward(2, 1), rewards.GetReward(2, 2), rewards.GetReward(4, 1)));
        Assert.Equal(2500, configs.VideoReward.Value);

        f.SetServer("config/main_menu_video_reward", null);
        // Removing the value keeps the last reward received instead of returning to 1000.
        Assert.Equal(2500, configs.VideoReward.Value);
    }

    /// <summary>
    /// Coins, league position, expected result and coins left. The stakes are 3000 for league 0 and
    /// 15000 for league 1; the first and third rows sit on either side of the limit, where exactly
    /// 3000 is enough and 2999 is not.
    /// </summary>
    public static TheoryData<int, int, RequestResult, int> Starts => new()
    {
        { 3000, 0, RequestResult.Ok, 0 },
        { 5000, 0, RequestResult.Ok, 2000 },
        { 2999, 0, RequestResult.NotEnoughCoins, 2999 },
        { 20000, 1, RequestResult.Ok, 5000 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_simple_starter_takes_the_bet_only_when_the_coins_cover_it(int coins, int league, RequestResult expected, int coinsAfter)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: coins);
        var leagues = new LeagueSettings(f.Server);
        leagues.SetLeague(league);

        var play = new StartGameSimple(leagues, account.User, account.Coins, new GameSettings()).TryPlay();
        // A request stays pending for about a second after it starts, so time must be advanced
        // before its result is awaited.
        f.Advance(1100);

        Assert.Equal(expected, f.Await(play));
        Assert.Equal(coinsAfter, f.ServerInt("users/{me}/coins"));
    }

    [Fact]
    public void Two_game_starts_in_one_frame_with_coins_for_one_take_the_stake_once()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 3000);
        var leagues = new LeagueSettings(f.Server);
        leagues.SetLeague(0);
        var starter = new StartGameSimple(leagues, account.User, account.Coins, new GameSettings());

        var first = starter.TryPlay();
        var second = starter.TryPlay();
        // The two starts run in turn and each holds for about a second, hence 2200. The second is
        // judged against the balance the first has left, 0, and is refused.
        f.Advance(2200);

        Assert.Equal((RequestResult.Ok, RequestResult.NotEnoughCoins), (f.Await(first), f.Await(second)));
        Assert.Equal(0, f.ServerInt("users/{me}/coins"));
    }

    [Fact]
    public void The_simple_starter_fails_offline_without_writing()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 5000);
        var leagues = new LeagueSettings(f.Server);
        leagues.SetLeague(0);
        f.Backend.Offline = true;

        var play = new StartGameSimple(leagues, account.User, account.Coins, new GameSettings()).TryPlay();

        // Time is not advanced here: with the backend offline the failure comes without the
        // one-second hold.
        Assert.Equal(RequestResult.ConnectionFail, f.Await(play));
        Assert.Empty(f.Recorder.WritesTo("coins"));
    }

    [Theory]
    [InlineData(2, 5000, RequestResult.Ok, 2000)]
    [InlineData(4, 5000, RequestResult.Ok, 2000)]
    [InlineData(7, 5000, RequestResult.Other, 5000)]
    public void The_backend_records_the_started_game_with_its_seats_and_bet(int seats, int coins, RequestResult expected, int coinsAfter)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: coins);
        var leagues = new LeagueSettings(f.Server);
        leagues.SetLeague(0);

        var play = new StartGameSimple(leagues, account.User, account.Coins, new GameSettings { NumberOfPlayers = seats }).TryPlay();
        f.Advance(1100);
        var result = f.Await(play);

        Assert.Equal((expected, coinsAfter), (result, f.ServerInt("users/{me}/coins")!.Value));
        Assert.Equal(expected == RequestResult.Ok, f.Server.Game.Id is not null);
        // The call is recorded for seven seats as well, so that refusal comes from the backend and
        // not from a check made before calling it.
        Assert.Equal([$"tryStartGame(id=0,seats={seats})"], f.Recorder.Calls);
        // A refused start leaves no game id, so the stored seats are compared only in the rows
        // that succeed.
        if (f.Server.Game.Id is { } game)
            Assert.Equal(seats, f.Await(f.Backend.GetAsServerAsync($"server/games/{f.Uid}/{game}"))!["Seats"]!.GetValue<int>());
    }
}
