using System.Globalization;

namespace Durak.Backend.Tests.Support;

/// <summary>
/// A game's worth of balance changes in a loop: rewards, stakes taken by the client and by "tryStartGame",
/// payouts, crystal packs and coin packs. Counts what was applied, so the final balance can be checked.
/// </summary>
public sealed class BalanceMix
{
    public const int STAKE = 3000;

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
        var coins = backend.Database.Reference($"users/{uid}/coins");
        var hard = backend.Database.Reference($"users/{uid}/hard_currency");
        for (var i = 0; i < rounds; i++)
        {
            AddCoins(await Apply(coins, 100 + i));
            if (await backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = 0 }) is { } answer
                && answer.GetValue<string>() == FunctionResults.OK)
                AddCoins(-STAKE);
            AddCoins(await Apply(coins, -STAKE));
            AddCoins(await Apply(coins, 5100));
            AddHard(await Apply(hard, 20));
            var cost = await Apply(hard, -10);
            AddHard(cost);
            if (cost != 0)
                AddCoins(await Apply(coins, 5000));
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Coins} {Hard}");

    private void AddCoins(long delta) => Interlocked.Add(ref _coins, delta);

    private void AddHard(long delta) => Interlocked.Add(ref _hard, delta);

    /// <summary>The change applied, or 0 when it was refused for taking the balance below zero.</summary>
    private static async Task<long> Apply(IDatabaseReference node, long delta)
    {
        try
        {
            await node.IncrementAsync(delta);
            return delta;
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.FailedPrecondition)
        {
            return 0;
        }
    }
}
