using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

/// <summary>
/// The money of a table played by people on the hosted server: no client calls these, the table's host does,
/// each inside the one transaction that also moves the table's own record, so a stake is taken, paid back or
/// paid out exactly once.
/// </summary>
internal static partial class GameFunctions
{
    /// <summary>The league's stake, or null when there is no such league.</summary>
    public static long? LeagueBet(TreeTransaction store, int leagueId)
    {
        var league = Members(Config(store, "leagues")).FirstOrDefault(l => Arguments.TryInt(l["Id"], out var id) && id == leagueId);
        return league is not null && Arguments.TryLong(league["Bet"], out var bet) && bet >= 0 ? bet : null;
    }

    /// <summary>
    /// Takes <paramref name="bet"/> from each account that can pay it; the answer says, per account, whether it paid.
    /// The caller holds the accounts' rows.
    /// </summary>
    public static bool[] TakeStakes(TreeTransaction store, List<DbPath> changed, IReadOnlyList<string> uids, long bet)
    {
        var paid = new bool[uids.Count];
        for (var i = 0; i < uids.Count; i++)
            paid[i] = Balances.Read(store, Balances.Coins(uids[i])) >= bet && Balances.TryChange(store, changed, Balances.Coins(uids[i]), -bet);
        return paid;
    }

    /// <summary>Gives a stake back (a void game); false when the balance would leave its range.</summary>
    public static bool ReturnStake(TreeTransaction store, List<DbPath> changed, string uid, long bet) =>
        Balances.TryChange(store, changed, Balances.Coins(uid), bet);

    /// <summary>
    /// What every seat of a finished game takes from the bank of seats × bet, by the payout table, exactly as
    /// <c>gamePayout</c> pays one: a seat alone at a place takes the place's percentage of the bet; a group going
    /// out together shares what its going out took from the bank. <paramref name="groups"/> lists the seats that
    /// went out together, in order; a seat in none (the durak) takes nothing. Null when the payout table lacks the
    /// game's size.
    /// </summary>
    public static long[]? TablePayouts(TreeTransaction store, int seats, long bet, IReadOnlyList<IReadOnlyList<int>> groups)
    {
        if (PayoutTable(store, seats) is not { } percentages)
            return null;
        var payouts = new long[seats];
        var finished = 0;
        foreach (var group in groups)
        {
            if (group.Count == 0)
                continue;
            var place = finished + group.Count;
            var each = group.Count == 1
                ? Share(percentages, place, bet)
                : Math.Max(0, BankLeft(percentages, seats, bet, finished) - BankLeft(percentages, seats, bet, place)) / group.Count;
            foreach (var seat in group)
                payouts[seat] = each;
            finished = place;
        }

        return payouts;
    }

    /// <summary>Pays one seat's share; false when the balance would leave its range.</summary>
    public static bool PayShare(TreeTransaction store, List<DbPath> changed, string uid, long payout) =>
        Balances.TryChange(store, changed, Balances.Coins(uid), payout);

    private static JsonNode? Config(TreeTransaction store, string key) =>
        store.Read(DbPath.Parse(AccessRules.CONFIG).Child(key)) ?? _seedConfig.Value[key]?.DeepClone();

    private static long[]? PayoutTable(TreeTransaction store, int seats)
    {
        if (seats is < 2 or > 6 || Config(store, "win_rewards")?[$"{seats}_players"] is not JsonArray array || array.Count != seats)
            return null;
        var result = new long[seats];
        for (var i = 0; i < seats; i++)
        {
            if (!Arguments.TryInt(array[i], out var percentage) || percentage < 0)
                return null;
            result[i] = percentage;
        }

        return result;
    }
}
