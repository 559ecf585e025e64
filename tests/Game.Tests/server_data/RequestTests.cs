/*
 * Checks the requests that change coins, crystals and purchases. A balance request first passes a
 * connection gate, then reads the balance, writes the new one and stays pending for about a
 * second, and further requests of its kind wait their turn. The fixture moves frame time
 * (AdvanceFrames) apart from backend latency (PassLatency), so a test can hold a write open while
 * the clock runs. Results are checked against the server's values as well as the returned
 * RequestResult.
 */
using Data.Shop;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class RequestTests
{
    [Fact]
    public void Two_adds_in_one_frame_run_one_after_the_other_and_the_second_reads_the_first_ones_echo()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000);

        var first = account.Coins.Add(100);
        // Asked for before the first has written. If both worked from the 1000 read now, one
        // addition would be lost and the balance would end at 1100.
        var second = account.Coins.Add(100);
        f.Settle();
        Assert.Equal(1100, f.ServerInt("users/{me}/coins"));
        Assert.Equal(1100, account.User.Coins.Value);

        // Just short of the one-second hold: the first request is still pending and the second has
        // not written.
        f.Advance(950);
        Assert.False(first.IsCompleted);
        Assert.Equal(1100, f.ServerInt("users/{me}/coins"));

        // Passes the second. The first completes and lets the next one start, which reads 1100 and
        // writes 1200 but now has its own hold to wait out.
        f.Advance(100);
        Assert.Equal(RequestResult.Ok, f.Await(first));
        f.Settle();
        Assert.Equal(1200, f.ServerInt("users/{me}/coins"));
        Assert.False(second.IsCompleted);

        f.Advance(1000);
        Assert.Equal(RequestResult.Ok, f.Await(second));
        Assert.Equal(1200, account.User.Coins.Value);
    }

    [Fact]
    public void A_slow_write_holds_the_request_until_it_is_committed_even_after_the_second_has_passed()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 500);
        f.Backend.Latency = TimeSpan.FromSeconds(3);

        var add = account.Coins.Add(-200);
        f.PassLatency(3); // the gate's read
        f.Pump(() => f.Recorder.WritesTo("coins").Count() == 1);
        // Two seconds of frames, well past the hold, while the write is still under way. Time
        // alone must not complete the request.
        f.AdvanceFrames(2000);
        Assert.False(add.IsCompleted);

        f.PassLatency(3); // the write
        // No more frame time is needed: for coins the hold runs alongside the write, and the later
        // of the two decides.
        Assert.Equal(RequestResult.Ok, f.Await(add));
        Assert.Equal(300, account.User.Coins.Value);
    }

    [Fact]
    public void Crystals_wait_a_second_after_the_write_has_finished()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, crystals: 5);
        f.Backend.Latency = TimeSpan.FromSeconds(2);

        var add = account.Coins.AddCrystals(10);
        f.PassLatency(2);
        f.Pump(() => f.Recorder.WritesTo("hard_currency").Count() == 1);
        f.AdvanceFrames(1500); // longer than the hold, but the write is still pending
        f.PassLatency(2);
        f.Pump(() => account.User.HardCurrency.Value == 15);

        // For crystals the hold starts only when the write is done, so the 1500 ms spent during
        // the write do not count and a full second must still pass.
        f.AdvanceFrames(950);
        Assert.False(add.IsCompleted);
        f.AdvanceFrames(100);
        Assert.Equal(RequestResult.Ok, f.Await(add));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_never_takes_a_balance_below_zero(bool crystals)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 2000, crystals: 2000);

        // Crystals report a shortage with the same NotEnoughCoins result as coins.
        var add = crystals ? account.Coins.AddCrystals(-3000) : account.Coins.Add(-3000);
        f.Advance(1100);

        Assert.Equal(RequestResult.NotEnoughCoins, f.Await(add));
        Assert.Equal((2000, 2000), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void A_change_made_elsewhere_while_a_request_waits_is_kept()
    {
        // As when a coin reward races a coin-pack purchase, or a second copy of the game pays out.
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 10);

        var reward = account.Coins.Add(100);
        // The purchase is made while the reward is still pending and does not wait behind it. Both
        // changes must survive: 1000 + 100 + 5000 = 6100 coins, and the 10 crystals are spent.
        var pack = account.Buy.Buy(_coinPack, false);
        f.Advance(1100);

        Assert.Equal((RequestResult.Ok, RequestResult.Ok), (f.Await(reward), f.Await(pack)));
        Assert.Equal((6100, 0), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_gate_closed_nothing_is_written_and_the_next_request_is_not_blocked(bool crystals)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 10);
        f.Backend.Offline = true;

        var failed = crystals ? account.Coins.AddCrystals(5) : account.Coins.Add(5);
        Assert.Equal(RequestResult.ConnectionFail, f.Await(failed));

        // The failed request must have given up its place in the queue, or the next one would wait
        // forever.
        f.Backend.Offline = false;
        var next = crystals ? account.Coins.AddCrystals(5) : account.Coins.Add(5);
        f.Advance(1100);
        Assert.Equal(RequestResult.Ok, f.Await(next));
        Assert.Equal(crystals ? (1000, 15) : (1005, 10), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void Without_a_signed_in_user_a_request_fails_instead_of_throwing()
    {
        // With nobody signed in there is no user path to write to, and the requests must answer
        // with ConnectionFail.
        using var f = ServerFixture.Create(signIn: false);
        var user = UserData.Load(f.Context);
        var request = new AddCoinsRequest(f.Server, user, f.Tasks);

        var add = request.Add(100);
        f.Advance(1100);

        Assert.Equal(RequestResult.ConnectionFail, f.Await(add));
        Assert.Equal(RequestResult.ConnectionFail, f.Await(new BuyItemRequest(f.Server, user).Buy(new ShopItem { Id = "coin", Type = ShopItemType.Coin }, false)));
    }

    /// <summary>
    /// Costs 10 crystals and brings 5000 coins; the expected balances in the purchase tests follow
    /// from these two numbers.
    /// </summary>
    private static readonly ShopItem _coinPack = new() { Id = "coin", Type = ShopItemType.Coin, Cost = 10, Value = 5000 };

    /// <summary>
    /// Crystals held, given free, result, then coins and crystals left. Nine crystals are one too
    /// few and change neither balance. A free pack skips the price check, so it works even with 0
    /// crystals.
    /// </summary>
    [Theory]
    [InlineData(9, false, RequestResult.NotEnoughCoins, 1000, 9)]
    [InlineData(10, false, RequestResult.Ok, 6000, 0)]
    [InlineData(10, true, RequestResult.Ok, 6000, 10)]
    [InlineData(0, true, RequestResult.Ok, 6000, 0)]
    public void A_coin_pack_is_paid_in_crystals_when_bought_and_costs_nothing_when_given(int crystals, bool giveFree, RequestResult expected, int coinsAfter, int crystalsAfter)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: crystals);

        Assert.Equal(expected, f.Await(account.Buy.Buy(_coinPack, giveFree)));
        f.Settle();

        Assert.Equal((coinsAfter, crystalsAfter), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("hard_currency")]
    public void Half_a_coin_pack_purchase_is_undone(string failing)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 50);
        // A purchase touches two balances. Each is made to fail in turn, so the undo has to work
        // whichever half went through.
        f.Recorder.FailingWrites[failing] = true;

        var result = f.Await(account.Buy.Buy(_coinPack, false));
        f.Settle();

        Assert.Equal(RequestResult.ConnectionFail, result);
        Assert.Equal((1000, 50), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Theory]
    [InlineData(true, 100, 100)]
    [InlineData(false, 100, 60)]
    [InlineData(false, 30, 30)]
    public void An_avatar_is_bought_or_given_by_the_backend_functions(bool giveFree, int crystals, int crystalsAfter)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, crystals: crystals);
        // The price of 40 lies between the two crystal amounts tested: 100 leaves 60, and 30 is
        // refused.
        var avatar = new ShopItem { Id = "avatar_101", Type = ShopItemType.Avatar, Cost = 40 };

        var result = f.Await(account.Buy.Buy(avatar, giveFree));
        f.Settle();

        var owned = f.GetServer("users/{me}/purchased/Avatar/avatar_101") is not null;
        Assert.Equal(crystalsAfter, f.ServerInt("users/{me}/hard_currency"));
        // The expected outcome is derived from the row: unchanged crystals without a gift mean a
        // refusal and no avatar. For 30 crystals that gives NotEnoughCoins and not owned; for the
        // gift it gives Ok and owned.
        Assert.Equal(crystals == crystalsAfter && !giveFree ? (RequestResult.NotEnoughCoins, false) : (RequestResult.Ok, true), (result, owned));
    }

    [Fact]
    public void Buying_offline_fails_and_writes_nothing()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 50);
        f.Backend.Offline = true;

        Assert.Equal(RequestResult.ConnectionFail, f.Await(account.Buy.Buy(_coinPack, false)));
        // A gift costs nothing but still needs the backend, so it fails offline as well.
        Assert.Equal(RequestResult.ConnectionFail, f.Await(account.Buy.Buy(new ShopItem { Id = "avatar_4", Type = ShopItemType.Avatar }, true)));
        // Going online again and settling before the check would bring out a write that had only
        // been held back while offline.
        f.Backend.Offline = false;
        f.Settle();

        Assert.Equal((1000, 50), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.Null(f.GetServer("users/{me}/purchased"));
    }
}
