/*
 * Tests the daily chest's row of days against a fake backend and a clock the test sets: how days
 * open, what a claim pays, and what is left after a failure or a relaunch. The row is compared as
 * a string with one digit per day, 0 for open, 1 for claimed and 2 for locked, so "1022222" is a
 * claimed first day and an open second one. Most tests build a Chest, move the clock, claim, then
 * compare three things: the states in memory, the stored states and the balance on the server.
 */
using System.Text.Json.Nodes;
using Data.Shop;
using Durak.Backend;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class DailyChestTests
{
    /// <summary>
    /// The day number on which the tests begin; other days are written as offsets from it.
    /// </summary>
    private const int DAY = 3000;

    [Fact]
    public void The_first_run_starts_a_row_with_only_day_zero_open()
    {
        using var f = ServerFixture.Create();

        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));

        Assert.Equal("0222222", chest.States);
        Assert.Equal("[0,2,2,2,2,2,2]", chest.StoredStates);
        // The first number is the position in the row, the second the day last seen; later days
        // are judged against both.
        Assert.Equal((0, DAY), (f.Settings.GetInt(DailyChestRewardsData.DAYS_WITHOUT_DROP_KEY), f.Settings.GetInt(DailyChestRewardsData.LAST_ACTIVE_DAY_KEY)));
        Assert.True(chest.Data.AvaliableNotReceived);
    }

    // A script of days relative to the first and claims ("c"), run in one session; midnights pass by the clock.
    [Theory]
    [InlineData("0 1", "0022222", 1)]
    [InlineData("0 c 1", "1022222", 1)]
    [InlineData("0 c 2", "0222222", 0)]
    [InlineData("0 1 3", "0222222", 0)]
    [InlineData("0 c 1 c 2 c 3 c 4 c 5 c 6 c 7", "0222222", 0)]
    [InlineData("0 c 1 c 2 c 3 c 4 c 5 c 6 7", "1111110", 7)]
    [InlineData("0 c 1 c 2 c 3 c 4 c 5 c 6 7 8 c 9", "0222222", 0)]
    [InlineData("0 1 0", "0022222", 1)]
    [InlineData("0 1 -5", "0022222", 1)]
    [InlineData("0 1 0 1", "0002222", 2)]
    public void Days_unlock_one_a_day_and_the_row_restarts_after_a_gap_or_when_finished(string script, string states, int position)
    {
        using var f = ServerFixture.Create();
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);

        // Moving on by one day opens the next place: "0 c 1" claims day 0 and opens day 1, giving
        // "1022222" at position 1. A jump, as in "0 c 2", starts again at "0222222". Going back
        // changes neither states nor position, yet the lower day is remembered, so "0 1 0 1" opens
        // a third place. After the seventh day an unclaimed place holds the row at position 7; it
        // restarts on the first new day after all seven are claimed.
        foreach (var step in script.Split(' '))
        {
            if (step == "c")
                chest.ClaimAll();
            else
                clock.SetDay(DAY + int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(states, chest.States);
        Assert.Equal(position, f.Settings.GetInt(DailyChestRewardsData.DAYS_WITHOUT_DROP_KEY));
        // The stored array must match the states in memory, or a relaunch would show another row.
        Assert.Equal(states, string.Concat(JsonNode.Parse(chest.StoredStates)!.AsArray().Select(n => (int)n!)));
    }

    [Fact]
    public void Claiming_two_open_days_credits_their_sum_once_and_lists_both()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 500);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);

        var (items, days) = chest.ClaimAll();

        // Neither of the first two days holds a chest, so there are coins but no items.
        Assert.Null(items);
        Assert.Equal([(0, 1000), (1, 2000)], days);
        // 500 to begin with, plus 1000 and 2000 for the two days.
        Assert.Equal(3500, f.ServerInt("users/{me}/coins"));
        // Both days go to the backend in one call, so they are paid together or not at all.
        Assert.Single(f.Recorder.Calls, c => c.StartsWith(Durak.Backend.FunctionResults.DAILY_CHEST, StringComparison.Ordinal));
        Assert.Equal("1122222", chest.States);
        _ = account;
    }

    [Fact]
    public void A_failed_credit_reopens_every_day_it_claimed_and_stores_that()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 500);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);
        // Goes offline only after the second day has opened, so it is the claim that fails and not
        // the loading.
        f.Backend.Offline = true;

        var (_, days) = chest.ClaimAll();

        // The days are listed even though their credit failed; the states below show that they
        // were given back.
        Assert.Equal(2, days.Count);
        Assert.Equal("0022222", chest.States);
        Assert.Equal("[0,0,2,2,2,2,2]", chest.StoredStates);
        f.Backend.Offline = false;
        chest.ClaimAll();
        // 500 + 1000 + 2000: the failed attempt left no coins behind, and the retry pays both days
        // in full.
        Assert.Equal(3500, f.ServerInt("users/{me}/coins"));
    }

    [Fact]
    public void A_chest_day_gives_two_unowned_items_of_different_kinds_for_free()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 0, crystals: 0);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        // The clock must pass through each day in turn: going straight to DAY + 2 would be a gap
        // and restart the row, and the chest on the third day would stay locked.
        clock.SetDay(DAY + 1);
        clock.SetDay(DAY + 2);

        var (items, days) = chest.ClaimAll();
        f.Settle();

        Assert.Equal([0, 1, 2], days.Select(d => d.Index));
        Assert.NotNull(items);
        Assert.Equal(2, items.Length);
        Assert.NotEqual(items[0].Type, items[1].Type);
        Assert.All(items, item => Assert.NotNull(f.GetServer($"users/{{me}}/purchased/{item.Type}/{item.Id}")));
        // 1000 + 2000 + 3000: the chest day pays its own coins besides its items.
        Assert.Equal(6000, f.ServerInt("users/{me}/coins"));
        Assert.Equal(0, f.ServerInt("users/{me}/hard_currency"));
        Assert.Equal("1112222", chest.States);
    }

    [Fact]
    public void A_chest_coin_gift_credits_its_coins_and_takes_no_crystal()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 0, crystals: 15);
        OwnEverything(f);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);
        clock.SetDay(DAY + 2);

        // Everything is owned, so the chest gives the "coin" pack (5000 coins, priced 10 crystals) twice.
        var (items, _) = chest.ClaimAll();
        f.Settle();

        Assert.Equal(["coin", "coin"], items!.Select(i => i.Id));
        // 15 crystals would cover the price of one pack, so a charge would show here.
        Assert.Equal(15, f.ServerInt("users/{me}/hard_currency"));
        Assert.Equal(6000 + 2 * 5000, f.ServerInt("users/{me}/coins"));
        Assert.Equal("1112222", chest.States);
    }

    [Fact]
    public void A_gift_that_fails_reopens_its_day_and_claiming_it_again_pays_only_the_items()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 0, crystals: 0);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);
        clock.SetDay(DAY + 2);
        f.Recorder.FailingCalls[FunctionResults.GIVE_ITEM] = true;

        chest.ClaimAll();
        f.Settle();

        // The coins of all three days were paid before the gift failed, so just the chest day
        // reopens; days 0 and 1 stay claimed.
        Assert.Equal("1102222", chest.States);
        Assert.Equal("[1,1,0,2,2,2,2]", chest.StoredStates);
        Assert.Equal(6000, f.ServerInt("users/{me}/coins"));

        f.Recorder.FailingCalls.Clear();
        var (items, days) = chest.ClaimAll();
        f.Settle();

        // The chest day is listed with 0 coins, because its 3000 were paid the first time; the
        // balance below stays at 6000.
        Assert.Equal([(2, 0)], days);
        Assert.Equal(2, items!.Length);
        Assert.Equal(6000, f.ServerInt("users/{me}/coins"));
        Assert.Equal("1112222", chest.States);
    }

    [Fact]
    public void A_refused_claim_gives_no_items_reopens_its_days_and_the_retry_pays_the_coins_and_the_same_items()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 0, crystals: 0);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);
        clock.SetDay(DAY + 2);
        // Here the claim call itself fails, not the gift, so neither coins nor items may arrive
        // and all three days reopen.
        f.Recorder.FailingCalls[Durak.Backend.FunctionResults.DAILY_CHEST] = true;

        var first = Finish(f, chest.Data.ClaimAsync());

        // The backend gives a chest's items only inside a claim it paid.
        Assert.Equal((RequestResult.ConnectionFail, RequestResult.ConnectionFail), (first.Coins, first.ItemsGiven));
        Assert.Equal("0002222", chest.States);
        Assert.Equal(0, f.ServerInt("users/{me}/coins") ?? 0);
        Assert.Null(f.GetServer("users/{me}/purchased"));

        f.Recorder.FailingCalls.Clear();
        var again = Finish(f, chest.Data.ClaimAsync());

        Assert.True(again.Ok);
        // The items drawn for the failed claim are kept for the retry, so a player cannot get a
        // new draw by failing.
        Assert.Equal(first.Items!.Select(i => i.Id), again.Items!.Select(i => i.Id));
        // Unlike after a failed gift, the third day still carries its 3000 coins, since nothing
        // was paid.
        Assert.Equal([(0, 1000), (1, 2000), (2, 3000)], again.Days);
        Assert.Equal(6000, f.ServerInt("users/{me}/coins"));
        Assert.All(again.Items!.Where(i => i.Type != Data.Shop.ShopItemType.Coin), i => Assert.NotNull(f.GetServer($"users/{{me}}/purchased/{i.Type}/{i.Id}")));
        Assert.Equal("1112222", chest.States);
    }

    // The credit holds a second after its write.
    private static DailyClaim Finish(ServerFixture f, Task<DailyClaim> claim)
    {
        f.Advance(1200);
        f.Settle();
        // Checked before the result is read, so a claim still pending fails the test instead of
        // blocking it.
        Assert.True(claim.IsCompleted);
        return claim.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_reopened_day_stays_paid_after_a_relaunch_and_a_new_row_pays_again()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 0, crystals: 0);
        var clock = new DayClock(DAY, backend: f.Latency);
        var chest = new Chest(f, clock);
        clock.SetDay(DAY + 1);
        clock.SetDay(DAY + 2);
        f.Recorder.FailingCalls[FunctionResults.GIVE_ITEM] = true;
        chest.ClaimAll();
        f.Settle();
        f.Recorder.FailingCalls.Clear();

        // A second chest over the same settings and server knows what was paid only from what was
        // stored.
        var relaunched = new Chest(f, clock);
        relaunched.ClaimAll();
        f.Settle();
        Assert.Equal(6000, f.ServerInt("users/{me}/coins"));

        // A gap restarts the row; its first day pays its coins as any other.
        clock.SetDay(DAY + 5);
        relaunched.ClaimAll();
        // 6000 + 1000: a new row forgets which days were paid, so day 0 earns its coins again.
        Assert.Equal(7000, f.ServerInt("users/{me}/coins"));
    }

    [Fact]
    public void Claiming_one_day_pays_it_once()
    {
        using var f = ServerFixture.Create();
        Account.Create(f, coins: 100);
        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));

        // The first call claims day 0, the second meets a claimed day and the third a locked one.
        // All three return null, so the balance has to tell them apart: 100 + 1000, paid once.
        Assert.Null(chest.Data.GetReward(0));
        Assert.Null(chest.Data.GetReward(0));
        Assert.Null(chest.Data.GetReward(3));
        f.Advance(2500);

        Assert.Equal(1100, f.ServerInt("users/{me}/coins"));
        Assert.Equal("1222222", chest.States);
    }

    [Fact]
    public void The_row_survives_a_relaunch()
    {
        using var f = ServerFixture.Create();
        Account.Create(f);
        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));
        chest.ClaimAll();

        f.RestartBackend();
        var relaunched = new Chest(f, new DayClock(DAY + 1, backend: f.Latency));

        // Had the row been lost, the new chest would start over at "0222222"; instead day 0 is
        // still claimed and the next day has opened.
        Assert.Equal("1022222", relaunched.States);
        Assert.Equal(1, f.Settings.GetInt(DailyChestRewardsData.DAYS_WITHOUT_DROP_KEY));
    }

    [Fact]
    public void Nothing_loads_or_counts_days_until_the_chest_days_arrive()
    {
        using var f = ServerFixture.Create();
        // Offline before the data object is built, so the list of chest days cannot have arrived
        // when the clock moves.
        f.Backend.Offline = true;
        var clock = new DayClock(DAY, backend: f.Latency);
        var user = UserData.Load(f.Context);
        var data = new DailyChestRewardsData(f.Server, user, new ShopData(f.Server), new BuyItemRequest(f.Server, user), clock.Control, new AddCoinsRequest(f.Server, user, f.Tasks), f.Settings, f.Tasks);
        f.Settle();
        clock.SetDay(DAY + 1);

        Assert.False(data.IsReady);
        Assert.Empty(data.RewardsStates);
        Assert.Empty(data.GetAllRewards().Days);
        // The midnight that passed while waiting left no trace, so the row below begins at day 0
        // with one open place, not two.
        Assert.False(f.Settings.HasKey(DailyChestRewardsData.LAST_ACTIVE_DAY_KEY));

        f.Backend.Offline = false;
        f.Pump(() => data.RewardsStates.Length == 7);
        Assert.Equal("0222222", string.Concat(data.RewardsStates.Select(s => (int)s)));
    }

    [Fact]
    public void A_changed_number_of_chest_days_keeps_the_states_in_step()
    {
        using var f = ServerFixture.Create();
        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));

        // Cuts the row from seven days to three; the states must shrink with it, and a day past
        // the new end is worth 0 coins.
        f.SetServer("config/daily_cheast", JsonNode.Parse("""[{"Coins":5,"Chest":false},{"Coins":6,"Chest":false},{"Coins":7,"Chest":false}]"""));

        Assert.Equal("022", chest.States);
        Assert.Equal((5, 0), (chest.Data.GetCoinReward(0), chest.Data.GetCoinReward(3)));
    }

    /// <summary>
    /// What the user owns, then the shape of the two items expected; the test matches both by these
    /// exact words.
    /// </summary>
    public static TheoryData<string, string> Ownership => new()
    {
        { "nothing", "two kinds" },
        { "all avatars and emotions", "phrase+coin" },
        { "everything", "coin+coin" },
    };

    [Theory]
    [MemberData(nameof(Ownership))]
    public void Random_chest_items_prefer_unowned_items_of_two_kinds(string owned, string expected)
    {
        using var f = ServerFixture.Create();
        if (owned == "everything")
            OwnEverything(f);
        if (owned == "all avatars and emotions")
            OwnEverything(f, ShopItemType.Avatar, ShopItemType.Emoji);
        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));

        // The items are drawn at random, so one draw could fit by luck; twenty make a wrong kind
        // likely to show.
        for (var i = 0; i < 20; i++)
        {
            var items = chest.Data.GetRandomShopItems();
            Assert.Equal(2, items.Length);
            Assert.All(items, item => Assert.False(item.Purchased));
            // The first shape relies on the numeric order of the enum: kinds up to Phrase count as
            // collectable. With avatars and emotions owned, phrases are the one kind left, so a
            // coin pack fills the second place. The last arm serves "coin+coin".
            var shape = expected switch
            {
                "two kinds" => items[0].Type != items[1].Type && items.All(it => it.Type <= ShopItemType.Phrase),
                "phrase+coin" => items[0].Type == ShopItemType.Phrase && items[1].Id == "coin",
                _ => items.All(it => it.Id == "coin"),
            };
            Assert.True(shape, $"{owned}: {items[0].Id}, {items[1].Id}");
        }
    }

    [Fact]
    public void Without_a_coin_item_in_the_catalogue_a_chest_gives_fewer_items_instead_of_failing()
    {
        using var f = ServerFixture.Create();
        OwnEverything(f);
        // With all else owned, the coin pack is the filler; removing it leaves nothing to draw,
        // and the result is an empty array, not null.
        f.SetServer("shop_data/paid/coin", null);
        var chest = new Chest(f, new DayClock(DAY, backend: f.Latency));

        Assert.Empty(chest.Data.GetRandomShopItems());
    }

    /// <summary>
    /// Marks the paid catalogue items of the given kinds as bought, or of all three kinds when none
    /// is named. Call it before building the chest, as the tests here do, so that the chest starts
    /// with the purchases in place.
    /// </summary>
    private static void OwnEverything(ServerFixture f, params ShopItemType[] kinds)
    {
        if (kinds.Length == 0)
            kinds = [ShopItemType.Avatar, ShopItemType.Emoji, ShopItemType.Phrase];
        var paid = f.GetServer("shop_data/paid")!.AsObject();
        var purchased = new JsonObject();
        foreach (var (id, item) in paid)
        {
            var type = (ShopItemType)(int)item!["Type"]!;
            if (!kinds.Contains(type))
                continue;
            // The map for a kind is made when its first item turns up, so a kind without paid
            // items gets no entry. The result has the form {"Avatar": {"some id": true}}, the same
            // path by which the tests look up a purchase.
            if (purchased[type.ToString()] is not JsonObject map)
                purchased[type.ToString()] = map = new JsonObject();
            map[id] = true;
        }

        f.SetServer("users/{me}/purchased", purchased);
    }
}
