using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Durak.Backend.Functions;

internal static partial class GameFunctions
{
    public const string GAMES = "games";

    /// <summary>Games an account may have open for a payout at once; a new start forgets the oldest beyond it.</summary>
    public const int OPEN_GAMES = 16;

    /// <summary>
    /// Takes the league's stake and records the game (league, seats, bet, start), answering its id. The bank of
    /// the game is seats × bet; the payouts below are shares of it.
    /// </summary>
    private static JsonNode TryStartGame(Call call)
    {
        if (!Arguments.TryInt(call["id"], out var leagueId) || !Arguments.TryInt(call["seats"], out var seats) || PayoutTable(call, seats) is null)
            return Other;
        var league = Members(Config(call, "leagues")).FirstOrDefault(l => Arguments.TryInt(l["Id"], out var id) && id == leagueId);
        if (league is null || !Arguments.TryInt(league["Bet"], out var bet) || bet < 0)
            return Other;
        if (Balances.Read(call.Store, Balances.Coins(call.Uid)) < bet)
            return NotEnough;
        if (!call.TryChange(Balances.Coins(call.Uid), -bet))
            return Other;

        var games = call.Record(GAMES);
        var open = call.Store.Read(games) as JsonObject;
        var limit = PayoutLimitMs(call);
        foreach (var (id, record) in open?.ToList() ?? [])
        {
            // Games past their payout time, and the oldest beyond the open count, are done with.
            var started = record is JsonObject r && Arguments.TryLong(r["Started"], out var ms) ? ms : 0;
            if (started + limit < call.Context.NowMs)
                call.Write(games.Child(id), null);
        }

        var kept = (call.Store.Read(games) as JsonObject)?
            .Select(m => (m.Key, Started: m.Value is JsonObject r && Arguments.TryLong(r["Started"], out var ms) ? ms : 0))
            .OrderBy(g => g.Started).ToList() ?? [];
        foreach (var old in kept.Take(Math.Max(0, kept.Count - OPEN_GAMES + 1)))
            call.Write(games.Child(old.Key), null);

        var gameId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        call.Write(games.Child(gameId), new JsonObject
        {
            ["League"] = leagueId,
            ["Seats"] = seats,
            ["Bet"] = bet,
            ["Started"] = call.Context.NowMs,
        });
        return new JsonObject { ["result"] = FunctionResults.OK, ["game"] = gameId };
    }

    /// <summary>
    /// Pays the human's share of a started game's bank for the place it went out at, once per game: one seat at
    /// a place takes the place's percentage of the bet; a group of seats going out together shares what their
    /// going out took from the bank. Only within the payout time of the game's start.
    /// </summary>
    private static JsonNode GamePayout(Call call)
    {
        if (OpenGame(call) is not { } game || game.Record["Payout"] is not null)
            return Other;
        var group = call["group"] is null ? 1 : Arguments.TryInt(call["group"], out var g) ? g : 0;
        if (!Arguments.TryInt(call["place"], out var place) || place < 1 || place > game.Seats || group < 1 || group > place
            || PayoutTable(call, game.Seats) is not { } percentages)
            return Other;

        long payout;
        if (group == 1)
            payout = Share(percentages, place, game.Bet);
        else
            payout = Math.Max(0, BankLeft(percentages, game.Seats, game.Bet, place - group) - BankLeft(percentages, game.Seats, game.Bet, place)) / group;
        if (!call.TryChange(Balances.Coins(call.Uid), payout))
            return Other;
        game.Record["Payout"] = payout;
        call.Write(game.Path, game.Record);
        return Ok;
    }

    /// <summary>The end-of-game video doubles the game's net gain: once per paid game, never more than its payout.</summary>
    private static JsonNode DoubleReward(Call call)
    {
        if (OpenGame(call) is not { } game || !Arguments.TryLong(game.Record["Payout"], out var payout) || IsTrue(game.Record["Doubled"]))
            return Other;
        var gain = Math.Min(payout, payout - game.Bet);
        if (gain <= 0 || !call.TryChange(Balances.Coins(call.Uid), gain))
            return Other;
        game.Record["Doubled"] = true;
        call.Write(game.Path, game.Record);
        return Ok;
    }

    private sealed record Game(Store.DbPath Path, JsonObject Record, int Seats, long Bet);

    /// <summary>The game named by "game" that this account started, within its payout time.</summary>
    private static Game? OpenGame(Call call)
    {
        if (!Arguments.TryKey(call["game"], out var id))
            return null;
        var path = call.Record(GAMES).Child(id);
        if (call.Store.Read(path) is not JsonObject record || !Arguments.TryLong(record["Started"], out var started)
            || !Arguments.TryInt(record["Seats"], out var seats) || !Arguments.TryLong(record["Bet"], out var bet))
            return null;
        return started + PayoutLimitMs(call) < call.Context.NowMs ? null : new Game(path, record, seats, bet);
    }

    private static long PayoutLimitMs(Call call) => (long)Math.Max(1, ConfigInt(call, "game_payout_minutes")) * 60_000;

    /// <summary>The payout table's percentages for a game of <paramref name="seats"/>, first place first.</summary>
    private static long[]? PayoutTable(Call call, int seats) => PayoutTable(call.Store, seats);

    private static long Share(long[] percentages, int place, long bet) => percentages[place - 1] * bet / 100;

    // What is still in the bank after the first winners went out; empty once only the durak is left.
    private static long BankLeft(long[] percentages, int seats, long bet, int winners)
    {
        if (seats == winners + 1)
            return 0;
        var left = seats * bet;
        for (var place = 1; place <= winners; place++)
            left -= Share(percentages, place, bet);
        return left;
    }
}
