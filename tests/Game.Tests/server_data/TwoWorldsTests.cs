/*
 * Runs two fixtures on one thread to show that balances, writes and virtual time stay separate.
 */
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class TwoWorldsTests
{
    [Fact]
    public void Two_worlds_on_one_thread_keep_their_own_account_balances_and_clock()
    {
        using var a = ServerFixture.Create();
        using var b = ServerFixture.Create();
        Account accountA, accountB;
        // The loop is entered for the whole creation, so awaits started inside resume on this
        // world's loop.
        using (a.Enter())
            accountA = Account.Create(a, coins: 1000);
        using (b.Enter())
            accountB = Account.Create(b, coins: 7000);
        Assert.NotEqual(a.Uid, b.Uid);

        // World A spends while world B's frames run too: each await comes back to its own loop.
        Task<RequestResult> add;
        using (a.Enter())
            add = accountA.Coins.Add(250);
        b.Settle();
        a.Advance(1100);
        b.Settle();

        Assert.Equal(RequestResult.Ok, a.Await(add));
        Assert.Equal((1250, 7000), (accountA.User.Coins.Value, accountB.User.Coins.Value));
        Assert.Equal((1250, 7000), (a.ServerInt("users/{me}/coins"), b.ServerInt("users/{me}/coins")));
        Assert.Equal(["+250"], a.Recorder.WritesTo("coins"));
        // Balances are seeded as the server, past the recorder, so B shows no writes.
        Assert.Empty(b.Recorder.Writes);
        // Settling runs frames without moving virtual time, so B's clock stays at zero.
        Assert.Equal(0, b.Loop.Now);
    }
}
