/*
 * Checks what a value listener receives, as one contract for both the embedded and the remote
 * backend: the abstract class holds the cases and the two sealed classes at the end pick the
 * backend through Kind. A case opens a fixture, attaches Recorders, writes, then awaits Settle so
 * that pending deliveries are in before it asserts. Recorder keeps each value as JSON text, so an
 * absent node appears as the string "null".
 */
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

public abstract class ListenerTests : ContractSuite
{
    [ContractFact]
    public Task Attach_delivers_current_value_or_null_for_an_absent_node() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/coins", 700);
        var present = new Recorder();
        var absent = new Recorder();
        present.Attach(f.Mine("coins"));
        absent.Attach(f.Mine("name"));
        await f.Settle();

        Assert.Equal(["700"], present.Values);
        Assert.Equal(["null"], absent.Values);
        Assert.True(present.AllOnLoop && absent.AllOnLoop);
    });

    [ContractFact]
    public Task Changes_at_above_and_below_the_path_are_delivered_in_write_order() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var coins = new Recorder();
        var user = new Recorder();
        coins.Attach(f.Mine("coins"));
        user.Attach(f.Db.Reference($"users/{f.Uid}"));
        // Settling before the first write pins the opening "null" in both lists; without it the
        // first delivery could already show 100.
        await f.Settle();

        await f.Set("users/{me}/coins", 100);
        await f.Set("users/{me}/coins", 250);
        // One write above the coins path must still reach its listener, as 5, while the user
        // listener gets a single delivery for the whole object and not one for each child.
        await f.Set("users/{me}", new JsonObject { ["coins"] = 5, ["name"] = "Vanya" });
        await f.Settle();

        Assert.Equal(["null", "100", "250", "5"], coins.Values);
        Assert.Equal(["null", """{"coins":100}""", """{"coins":250}""", """{"coins":5,"name":"Vanya"}"""], user.Values);
    });

    [ContractFact]
    public Task Unrelated_writes_and_writes_of_the_same_value_do_not_fire() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/coins", 100);
        var coins = new Recorder();
        coins.Attach(f.Mine("coins"));
        await f.Settle();

        await f.Set("users/{me}/hard_currency", 3);
        await f.Mine("name").SetValueAsync("Петя");
        // Writes 100 over 100: only a change of value counts, so the list keeps the single entry
        // from attaching.
        await f.Set("users/{me}/coins", 100);
        await f.Settle();

        Assert.Equal(["100"], coins.Values);
    });

    [ContractFact]
    public Task Disposed_listener_gets_nothing_more() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var coins = new Recorder();
        var subscription = coins.Attach(f.Mine("coins"));
        await f.Settle();

        subscription.Dispose();
        await f.Set("users/{me}/coins", 1);
        // Gives a stray delivery time to arrive, so that the single "null" proves the listener is
        // really detached.
        await f.Settle();

        Assert.Equal(["null"], coins.Values);
    });

    [ContractFact]
    public Task Deleting_a_node_delivers_null() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/purchased/Avatar/avatar_4", true);
        var purchased = new Recorder();
        purchased.Attach(f.Mine("purchased"));
        await f.Settle();

        await f.Set("users/{me}/purchased", null);
        await f.Settle();

        Assert.Equal(["""{"Avatar":{"avatar_4":true}}""", "null"], purchased.Values);
    });

    [ContractFact]
    public Task Refused_listener_reports_the_error_and_never_fires() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Set can write another user's node, although the signed-in client may not even read it.
        await f.Set("users/{other}/coins", 5);
        var other = new Recorder();
        other.Attach(f.Db.Reference($"users/{ContractFixture.OTHER_UID}/coins"));
        await f.Settle();
        // A change after the refusal shows that the listener is dead: one error in all, and still
        // no value.
        await f.Set("users/{other}/coins", 6);
        await f.Settle();

        Assert.Empty(other.Values);
        Assert.Equal(BackendErrorCode.PermissionDenied, Assert.Single(other.Errors).Code);
    });

    [ContractFact]
    public Task Each_delivery_carries_its_own_copy() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var snapshots = new List<DataSnapshot>();
        f.Db.Reference("config/leagues").AddValueListener(snapshots.Add);
        // Two listeners on one path, so the list holds two snapshots of the same four leagues.
        // Emptying the first array must leave four entries both in the second snapshot and in a
        // later read.
        f.Db.Reference("config/leagues").AddValueListener(snapshots.Add);
        await f.Settle();

        ((JsonArray)snapshots[0].Value!).Clear();

        Assert.Equal(4, ((JsonArray)snapshots[1].Value!).Count);
        Assert.Equal(4, ((JsonArray)(await f.Db.Reference("config/leagues").GetValueAsync()).Value!).Count);
    });
}

public sealed class EmbeddedListenerTests : ListenerTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class RemoteListenerTests : ListenerTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
