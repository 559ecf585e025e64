using System.Globalization;
using System.Text.Json.Nodes;

namespace Durak.Backend.Tests.Support;

/// <summary>
/// A game's worth of balance changes in a loop, all through the functions: a stake, its payout and the doubled
/// reward, a video reward, a crystal pack from the store and a coin pack. Counts what was paid, so the final
/// balance can be checked.
/// </summary>
public sealed class BalanceMix
{
    public const int STAKE = 3000;

    // First of two in the first league: 190 % of the bet.
    public const int PAYOUT = 5700;
    public const int VIDEO = 1000;
    public const int PACK_1 = 10;

    private long _coins;
    private long _hard;

    /// <summary>Coins added by the changes that succeeded (stakes negative).</summary>
    public long Coins => Interlocked.Read(ref _coins);

    public long Hard => Interlocked.Read(ref _hard);

    public static async Task<BalanceMix> Run(IBackend backend, int rounds)
    {
        var mix = new BalanceMix();
        await mix.Play(backend, rounds);
        return mix;
    }

    public async Task Play(IBackend backend, int rounds)
    {
        var uid = backend.Auth.CurrentUser!.UserId;
        for (var i = 0; i < rounds; i++)
        {
            var start = await Call(backend, FunctionResults.TRY_START_GAME, new() { ["id"] = 0, ["seats"] = 2 });
            if (start is JsonObject started && started["game"]?.GetValue<string>() is { } game)
            {
                AddCoins(-STAKE);
                if (Ok(await Call(backend, FunctionResults.GAME_PAYOUT, new() { ["game"] = game, ["place"] = 1 })))
                    AddCoins(PAYOUT);
                if (Ok(await Call(backend, FunctionResults.DOUBLE_REWARD, new() { ["game"] = game })))
                    AddCoins(PAYOUT - STAKE);
            }

            if (Ok(await Call(backend, FunctionResults.VIDEO_REWARD, new())))
                AddCoins(VIDEO);
            var purchase = Guid.NewGuid().ToString("N");
            var receipt = StoreReceipts.SignAsStandIn("pack_1", purchase, uid);
            if (Ok(await Call(backend, FunctionResults.CREDIT_PURCHASE, new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = purchase, ["product"] = "pack_1", ["receipt"] = receipt } })))
                AddHard(PACK_1);
            if (Ok(await Call(backend, FunctionResults.ITEM_PURCHASE, new() { ["id"] = "coin" })))
            {
                AddHard(-10);
                AddCoins(5000);
            }
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Coins} {Hard}");

    private void AddCoins(long delta) => Interlocked.Add(ref _coins, delta);

    private void AddHard(long delta) => Interlocked.Add(ref _hard, delta);

    private static Task<JsonNode?> Call(IBackend backend, string name, Dictionary<string, object?> argument) =>
        backend.Functions.CallAsync(name, FunctionResults.REGION, argument);

    private static bool Ok(JsonNode? answer) => answer is JsonValue value && value.GetValue<string>() == FunctionResults.OK;
}
