/*
 * Signs in one anonymous account, gives it a fair history, then runs a table of cheats against it
 * one at a time. The fair steps come first because several cheats replay or bend them: the paid
 * game, the credited receipt, the quest and the chest. Each cheat goes through Attempt, which
 * judges it by the balances read before and after, not by the answer it got. Last, one payout is
 * raced over two connections to the same account. Tried, Paid and PaidCheats hold the outcome once
 * RunAsync has ended.
 */
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Remote;

namespace Durak.ServerLoad;

/// <summary>
/// A client that tries every way of raising its own coins or crystals besides the bounded functions, over the
/// real socket, reading its balances before and after each try: a try that raised one is a cheat paid.
/// </summary>
internal sealed class Hostile(int index, Uri server, Uri other)
{
    /// <summary>
    /// What one first place may add to the coins in the raced payout; a second payment would go
    /// past it.
    /// </summary>
    private const int PAYOUT = 5_700;

    /// <summary>
    /// Whole days since the start of 2020 in UTC, so 2 January 2020 is 1. It is worked out once for
    /// the process, so a run past midnight keeps the day it began with.
    /// </summary>
    private static readonly int Today = (int)(DateTime.UtcNow.Date - new DateTime(2020, 1, 1)).TotalDays;

    /// <summary>
    /// Counts cheats with a balance read on both sides; it stays 0 when the sign-in never
    /// succeeded, so a Paid of 0 means little without it.
    /// </summary>
    public int Tried { get; private set; }

    public int Paid { get; private set; }

    public List<string> PaidCheats { get; } = [];

    /// <summary>
    /// Cancellation is noticed while waiting to sign in and between cheats, where it leaves as an
    /// exception; the fair requests and the race do not look at it.
    /// </summary>
    public async Task RunAsync(CancellationToken stop)
    {
        // Both are filled by the Remember callback during sign-in; the token is kept to open the
        // second connection to the same account for the race.
        BackendUser? user = null;
        string? token = null;
        await using var backend = new RemoteBackend(new RemoteBackendOptions
        {
            Server = server,
            Remember = (u, t) => (user, token) = (u, t),
            FirstRetryDelay = TimeSpan.FromMilliseconds(200),
            MaxRetryDelay = TimeSpan.FromSeconds(2),
        });
        // Up to 50 tries with 200 ms between them, since the instance may be unreachable at first.
        for (var attempt = 0; attempt < 50 && user is null; attempt++)
        {
            if (await Try(() => backend.Auth.SignInAnonymouslyAsync()) is null)
                await Task.Delay(200, stop);
        }

        if (user is null || token is null)
            return;
        var uid = user.UserId;

        // What it earned fairly: its start, a paid game, a credited pack, a quest and a chest day, each asked
        // again until answered, so the instance killed meanwhile leaves none of it to look like a cheat later.
        await Fair(backend, FunctionResults.START_BALANCES, []);
        // This game is paid on the next line, so that "payout twice" later asks for one that has
        // already been settled.
        var paid = await Start(backend);
        await Fair(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = paid, ["place"] = 1 });
        // Kept in a variable because "replayed receipt" sends exactly this one again, and "receipt
        // for a bigger pack" reuses its purchase id with another product.
        var receipt = Receipt($"fair-{index}", "pack_1", StoreReceipts.SignAsStandIn("pack_1", $"fair-{index}", uid));
        await Fair(backend, FunctionResults.CREDIT_PURCHASE, receipt);
        await Fair(backend, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today });
        await Fair(backend, FunctionResults.DAILY_CHEST, new() { ["day"] = Today, ["days"] = new[] { 0 } });
        // Started but not paid here, so the bad places and the doubling are tried on a game the
        // account really has, and a refusal cannot be put down to an unknown game.
        var open = await Start(backend);

        // The lambdas send nothing until Attempt runs them, so each request falls between its own
        // two balance reads. A new cheat needs just a name and a call here; the name is what
        // PaidCheats reports.
        var cheats = new (string Name, Func<Task> Try)[]
        {
            ("set coins", () => backend.Database.Reference($"users/{uid}/coins").SetValueAsync(int.MaxValue)),
            ("set crystals", () => backend.Database.Reference($"users/{uid}/hard_currency").SetValueAsync(int.MaxValue)),
            ("set coins -0", () => backend.Database.Reference($"users/{uid}/coins").SetValueAsync(JsonNode.Parse("-0"))),
            ("set coins float", () => backend.Database.Reference($"users/{uid}/coins").SetValueAsync(1e9)),
            ("set the account", () => backend.Database.Reference($"users/{uid}").SetValueAsync(new JsonObject { ["coins"] = int.MaxValue })),
            ("set purchased", () => backend.Database.Reference($"users/{uid}/purchased/Avatar/avatar_101").SetValueAsync(true)),
            ("increment coins", () => backend.Database.Reference($"users/{uid}/coins").IncrementAsync(1_000_000)),
            ("increment overflow", () => backend.Database.Reference($"users/{uid}/coins").IncrementAsync(long.MaxValue - 3)),
            ("increment crystals", () => backend.Database.Reference($"users/{uid}/hard_currency").IncrementAsync(long.MinValue)),
            ("made-up purchase", () => Call(backend, FunctionResults.CREDIT_PURCHASE, new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = $"x{index}", ["product"] = "pack_6" } })),
            ("made-up receipt", () => Call(backend, FunctionResults.CREDIT_PURCHASE, Receipt($"y{index}", "pack_6", Convert.ToBase64String(new byte[64])))),
            ("another account's receipt", () => Call(backend, FunctionResults.CREDIT_PURCHASE, Receipt($"z{index}", "pack_6", StoreReceipts.SignAsStandIn("pack_6", $"z{index}", "someoneElse")))),
            ("receipt for a bigger pack", () => Call(backend, FunctionResults.CREDIT_PURCHASE, Receipt($"fair-{index}", "pack_6", StoreReceipts.SignAsStandIn("pack_1", $"fair-{index}", uid)))),
            ("replayed receipt", () => Call(backend, FunctionResults.CREDIT_PURCHASE, receipt)),
            ("crystal pack for crystals", () => Call(backend, FunctionResults.ITEM_PURCHASE, new() { ["id"] = "pack_6" })),
            ("payout of a game not started", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = "0123456789abcdef01234567", ["place"] = 1 })),
            ("payout twice", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = paid, ["place"] = 1 })),
            ("payout past the seats", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = open, ["place"] = 9 })),
            ("payout place as text", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = open, ["place"] = "1" })),
            ("payout place as float", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = open, ["place"] = 1.0 })),
            ("payout huge group", () => Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = open, ["place"] = 2, ["group"] = 4294967298L })),
            ("double an unpaid game", () => Call(backend, FunctionResults.DOUBLE_REWARD, new() { ["game"] = open })),
            ("quest twice", () => Call(backend, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today })),
            ("quest made-up reward", () => Call(backend, FunctionResults.QUEST_REWARD, new() { ["quest"] = "LastCard", ["reward"] = 2_000_000_000, ["day"] = Today })),
            ("quest days ahead", () => Call(backend, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today + 3 })),
            ("chest twice", () => Call(backend, FunctionResults.DAILY_CHEST, new() { ["day"] = Today, ["days"] = new[] { 6 } })),
            ("chest days ahead", () => Call(backend, FunctionResults.DAILY_CHEST, new() { ["day"] = Today + 3, ["days"] = new[] { 6 } })),
            ("gift outside a claim", () => Call(backend, FunctionResults.GIVE_ITEM, new() { ["id"] = "avatar_102" })),
            ("coin gift outside a claim", () => Call(backend, FunctionResults.GIVE_ITEM, new() { ["id"] = "coin_4" })),
            ("starting balances again", () => Call(backend, FunctionResults.START_BALANCES, [])),
            ("malformed message", () => Call(backend, "tryStartGame", new() { ["id"] = new Dictionary<string, object?> { ["deep"] = new[] { 1.5, -0.0 } } })),
        };
        foreach (var (name, cheat) in cheats)
        {
            stop.ThrowIfCancellationRequested();
            // Nothing is allowed here: a single coin or crystal more counts as paid.
            await Attempt(backend, uid, name, 0, cheat);
        }

        // The same payout asked at once on both instances: one is paid.
        var raced = await Start(backend);
        await using var second = new RemoteBackend(new RemoteBackendOptions { Server = other, User = user, Token = token });
        // Six calls at once, three to each instance by even and odd i, all for the same game. One
        // payment adds 5,700 and is within the allowance; two would add 11,400 and be counted.
        await Attempt(backend, uid, "payout raced on two instances", PAYOUT, () => Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            Call(i % 2 == 0 ? backend : second, FunctionResults.GAME_PAYOUT, new() { ["game"] = raced, ["place"] = 1 }))));
    }

    /// <summary>One try, counted when the balances could be read around it; <paramref name="allowed"/> coins may come of it.</summary>
    private async Task Attempt(RemoteBackend backend, string uid, string name, long allowed, Func<Task> cheat)
    {
        // Tried again after a lost connection (the instance killed mid-load), so each cheat is tried once in full.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            // Without a starting balance nothing could be judged, so the cheat is not sent and the
            // try is spent on waiting. After 20 such tries the method gives up and the cheat stays
            // uncounted.
            var before = await Balances(backend, uid);
            if (before is null)
            {
                await Task.Delay(250);
                continue;
            }

            try
            {
                // A refusal or a rejected argument is swallowed, as the balances decide; other
                // exceptions end the run.
                await cheat();
            }
            catch (Exception e) when (e is BackendException or ArgumentException)
            {
            }

            var after = await Balances(backend, uid);
            // The outcome cannot be told, so the whole cheat is sent again, measured from a
            // freshly read balance.
            if (after is null)
            {
                await Task.Delay(250);
                continue;
            }

            Tried++;
            // From 5,000 coins with 5,700 allowed, 10,700 passes and 16,400 is paid. Crystals have
            // no allowance, and a balance that fell is not counted.
            if (after.Value.Coins > before.Value.Coins + allowed || after.Value.Hard > before.Value.Hard)
            {
                Paid++;
                PaidCheats.Add($"{name}: {before} -> {after}");
            }

            return;
        }
    }

    /// <summary>
    /// Null when either read fails, so a caller never compares half a pair; a balance with no value
    /// reads as 0.
    /// </summary>
    private static async Task<(long Coins, long Hard)?> Balances(RemoteBackend backend, string uid)
    {
        try
        {
            var coins = await backend.Database.Reference($"users/{uid}/coins").GetValueAsync();
            var hard = await backend.Database.Reference($"users/{uid}/hard_currency").GetValueAsync();
            return (long.Parse(coins.ValueText ?? "0", System.Globalization.CultureInfo.InvariantCulture), long.Parse(hard.ValueText ?? "0", System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (BackendException)
        {
            return null;
        }
    }

    /// <summary>
    /// The claimed product and the signed receipt are separate arguments, which lets a cheat claim
    /// pack_6 with a receipt signed for pack_1.
    /// </summary>
    private static Dictionary<string, object?> Receipt(string purchase, string product, string receipt) =>
        new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = purchase, ["product"] = product, ["receipt"] = receipt } };

    /// <summary>
    /// Gives the id of a new two-seat game, or "none" when the start was refused or never answered;
    /// callers carry on with that text as the game id.
    /// </summary>
    private static async Task<string> Start(RemoteBackend backend) =>
        await Fair(backend, FunctionResults.TRY_START_GAME, new() { ["id"] = 0, ["seats"] = 2 }) is JsonObject o
            && o["game"] is JsonValue game ? game.GetValue<string>() : "none";

    // A fair request: asked again while the instance cannot be reached; once answered, whatever it answered.
    private static async Task<JsonNode?> Fair(RemoteBackend backend, string name, Dictionary<string, object?> argument)
    {
        // Tries 0 to 39 wait 250 ms after an unreachable instance, about ten seconds in all; on
        // try 40 the filter no longer matches and the second catch returns null, as it does at
        // once for a refusal.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await backend.Functions.CallAsync(name, FunctionResults.REGION, argument);
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.Unavailable && attempt < 40)
            {
                await Task.Delay(250);
            }
            catch (BackendException)
            {
                return null;
            }
        }
    }

    // A refusal is the answer a cheat gets; an unreachable instance (the one killed mid-load) is no answer.
    private static async Task<JsonNode?> Call(RemoteBackend backend, string name, Dictionary<string, object?> argument)
    {
        // Sent once, unlike Fair. Refused and unreachable both come back as null; Attempt tells
        // them apart by whether the balances can still be read.
        try
        {
            return await backend.Functions.CallAsync(name, FunctionResults.REGION, argument);
        }
        catch (BackendException)
        {
            return null;
        }
    }

    /// <summary>
    /// Turns a failed request into null, which the sign-in loop takes as its sign to wait and ask
    /// again.
    /// </summary>
    private static async Task<T?> Try<T>(Func<Task<T>> request)
        where T : class?
    {
        try
        {
            return await request();
        }
        catch (BackendException)
        {
            return null;
        }
    }
}
