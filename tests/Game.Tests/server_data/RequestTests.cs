/*
 * Exercises the requests that change a user's coins, crystals and purchases, and checks both the
 * returned RequestResult and the balances the server ends up with. Coin requests made through Call
 * run one at a time: a gate is read first, then the backend function is called, and the task
 * completes only when the call is committed and about a second has passed. Purchases go through
 * Buy, which these tests await without advancing time. The fixture controls the clock, the latency
 * and whether the backend is offline, so the order of Settle, Advance and Await matters.
 */
using Data.Shop;
using Durak.Backend;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class RequestTests
{
    private static readonly Dictionary<string, object?> _none = [];

    [Fact]
    public void Two_claims_in_one_frame_run_one_after_the_other_a_second_apart()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000);

        var first = account.Coins.Call(FunctionResults.VIDEO_REWARD, _none);
        var second = account.Coins.Call(FunctionResults.VIDEO_REWARD, _none);
        f.Settle();
        // The first claim is paid at once, although its task is still pending. The balance is 2000
        // and not 3000 because the second claim waits for the first to finish.
        Assert.Equal(2000, f.ServerInt("users/{me}/coins"));
        Assert.Equal(2000, account.User.Coins.Value);

        // 950 and then 100 put the end of the hold between 950 and 1050.
        f.Advance(950);
        Assert.False(first.IsCompleted);
        f.Advance(100);
        Assert.Equal(RequestResult.Ok, f.Await(first));
        f.Settle();
        Assert.Equal(3000, f.ServerInt("users/{me}/coins"));
        // The second claim has been paid by now but starts a hold of its own, so it needs another
        // second.
        Assert.False(second.IsCompleted);

        f.Advance(1000);
        Assert.Equal(RequestResult.Ok, f.Await(second));
        Assert.Equal(3000, account.User.Coins.Value);
    }

    [Fact]
    public void A_slow_call_holds_the_request_until_it_is_committed_even_after_the_second_has_passed()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 500);
        f.Backend.Latency = TimeSpan.FromSeconds(3);

        var claim = account.Coins.Call(FunctionResults.VIDEO_REWARD, _none);
        f.PassLatency(3); // the gate's read
        // Waiting until the call is recorded makes sure that the 2000 below pass while the call is
        // under way, and not during the gate's read.
        f.Pump(() => f.Recorder.Calls.Count == 1);
        f.AdvanceFrames(2000);
        Assert.False(claim.IsCompleted);

        f.PassLatency(3); // the call
        Assert.Equal(RequestResult.Ok, f.Await(claim));
        // The local balance may follow later than the result, so it is pumped for rather than
        // asserted straight away.
        f.Pump(() => account.User.Coins.Value == 1500);
    }

    [Fact]
    public void A_stake_larger_than_the_balance_is_refused_and_nothing_is_taken()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 2000, crystals: 2000);

        // League 0 costs 3000, so 2000 coins fall short. The 2000 crystals are there to show that
        // they are not used to make up the difference.
        var stake = account.Coins.Call(FunctionResults.TRY_START_GAME, new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 });
        f.Advance(1100);

        Assert.Equal(RequestResult.NotEnoughCoins, f.Await(stake));
        Assert.Equal((2000, 2000), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void With_the_gate_closed_nothing_is_paid_and_the_next_request_is_not_blocked()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 10);
        f.Backend.Offline = true;

        Assert.Equal(RequestResult.ConnectionFail, f.Await(account.Coins.Call(FunctionResults.VIDEO_REWARD, _none)));

        f.Backend.Offline = false;
        // This goes through the same account.Coins as the failed claim; if that one had kept its
        // turn, this claim would never complete. The final 2000 is a single reward, so the failed
        // claim is not paid later either.
        var next = account.Coins.Call(FunctionResults.VIDEO_REWARD, _none);
        f.Advance(1100);
        Assert.Equal(RequestResult.Ok, f.Await(next));
        Assert.Equal((2000, 10), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void Without_a_signed_in_user_a_request_fails_instead_of_throwing()
    {
        using var f = ServerFixture.Create(signIn: false);
        var user = UserData.Load(f.Context);
        var request = new AddCoinsRequest(f.Server, user, f.Tasks);

        var claim = request.Call(FunctionResults.VIDEO_REWARD, _none);
        f.Advance(1100);

        Assert.Equal(RequestResult.ConnectionFail, f.Await(claim));
        // Buying has no user to charge either and reports the same result as the coin request.
        Assert.Equal(RequestResult.ConnectionFail, f.Await(new BuyItemRequest(f.Server, user).Buy(new ShopItem { Id = "coin", Type = ShopItemType.Coin }, false)));
    }

    private static readonly ShopItem _coinPack = new() { Id = "coin", Type = ShopItemType.Coin, Cost = 10, Value = 5000 };

    /// <summary>
    /// The pack costs 10 crystals and adds 5000 coins: 9 crystals are refused, 10 turn 1000 coins
    /// into 6000. With giveFree the answer is Other even though the crystals would cover the price,
    /// and neither balance moves.
    /// </summary>
    [Theory]
    [InlineData(9, false, RequestResult.NotEnoughCoins, 1000, 9)]
    [InlineData(10, false, RequestResult.Ok, 6000, 0)]
    [InlineData(10, true, RequestResult.Other, 1000, 10)]
    public void A_coin_pack_is_paid_in_crystals_by_the_backend_and_is_no_gift_outside_a_chest_claim(int crystals, bool giveFree, RequestResult expected, int coinsAfter, int crystalsAfter)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: crystals);

        Assert.Equal(expected, f.Await(account.Buy.Buy(_coinPack, giveFree)));
        f.Settle();

        Assert.Equal((coinsAfter, crystalsAfter), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    /// <summary>
    /// At a price of 40, 100 crystals leave 60 and 30 are too few. The last column is whether the
    /// avatar has an entry under purchased, which must agree with the payment: no entry without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true, 100, RequestResult.Other, 100, false)]
    [InlineData(false, 100, RequestResult.Ok, 60, true)]
    [InlineData(false, 30, RequestResult.NotEnoughCoins, 30, false)]
    public void An_avatar_is_bought_by_the_backend_and_given_only_inside_a_chest_claim(bool giveFree, int crystals, RequestResult expected, int crystalsAfter, bool owned)
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, crystals: crystals);
        var avatar = new ShopItem { Id = "avatar_101", Type = ShopItemType.Avatar, Cost = 40 };

        var result = f.Await(account.Buy.Buy(avatar, giveFree));
        f.Settle();

        Assert.Equal((expected, crystalsAfter, owned), (result, f.ServerInt("users/{me}/hard_currency")!.Value, f.GetServer("users/{me}/purchased/Avatar/avatar_101") is not null));
    }

    [Fact]
    public void Buying_offline_fails_and_writes_nothing()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, coins: 1000, crystals: 50);
        f.Backend.Offline = true;

        Assert.Equal(RequestResult.ConnectionFail, f.Await(account.Buy.Buy(_coinPack, false)));
        Assert.Equal(RequestResult.ConnectionFail, f.Await(account.Buy.Buy(new ShopItem { Id = "avatar_4", Type = ShopItemType.Avatar }, true)));
        // The backend is brought back and settled before the balances are read, so a write held
        // over from the offline time would show up here.
        f.Backend.Offline = false;
        f.Settle();

        Assert.Equal((1000, 50), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.Null(f.GetServer("users/{me}/purchased"));
    }
}
