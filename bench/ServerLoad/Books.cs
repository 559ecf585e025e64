/*
 * Loads the rows under users/ from the nodes table in one query, then holds each signed-in
 * player's stored coins, crystals and avatars against what that player recorded while running.
 * Confirmed changes must show in the stored values, while changes whose answer was lost may or may
 * not. The players' books are read without a lock, so their runs must have ended first.
 */
using Npgsql;

namespace Durak.ServerLoad;

/// <summary>The database's balances against the players' own books.</summary>
internal static class Books
{
    /// <summary>
    /// Negative counts balance rows, the rest count players; one player can add to more than one of
    /// them.
    /// </summary>
    public sealed record Result(int Negative, int DoublePaid, int CoinsMismatch, int Lost);

    public static async Task<Result> CheckAsync(string connectionString, IReadOnlyList<Player> players)
    {
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT path, value FROM nodes WHERE path LIKE 'users/%';", connection);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                rows[reader.GetString(0)] = reader.GetString(1);
        }

        // Looks at the loaded rows themselves, so accounts outside the player list count too; text
        // that is no whole number is skipped.
        var negative = rows.Count(r => (r.Key.EndsWith("/coins", StringComparison.Ordinal) || r.Key.EndsWith("/hard_currency", StringComparison.Ordinal))
            && long.TryParse(r.Value, out var v) && v < 0);
        int doublePaid = 0, mismatch = 0, lost = 0;
        foreach (var player in players.Where(p => p.User is not null))
        {
            var uid = player.User!.UserId;
            var coins = Number(rows, $"users/{uid}/coins");
            var hard = Number(rows, $"users/{uid}/hard_currency");
            var owns = rows.ContainsKey($"users/{uid}/purchased/Avatar/{Player.AVATAR}");
            var gifted = rows.ContainsKey($"users/{uid}/purchased/Avatar/{Player.FREE_AVATAR}");

            // With 7,000 confirmed and -3,000 and 5,700 uncertain, a stored 12,700 is explained by
            // the 5,700; a stored 8,000 fits no combination and is a mismatch.
            if (!Explained(coins - player.ConfirmedCoins, player.UncertainCoins))
                mismatch++;
            // Crystals: the start (when granted, or perhaps when its answer was lost), every pack credited once, the
            // avatar paid once if owned.
            var avatar = owns ? Player.AVATAR_COST : 0;
            // Four confirmed packs, one uncertain, the start granted and the avatar owned give 40
            // + 30 - 40 = 30 at least and 40 at most. An unknown start (null) counts only towards
            // the highest.
            var lowest = (player.ConfirmedPacks * Player.PACK_CRYSTALS) + (player.StartGranted == true ? Player.START_CRYSTALS : 0) - avatar;
            var highest = ((player.ConfirmedPacks + player.UncertainPacks) * Player.PACK_CRYSTALS) + (player.StartGranted != false ? Player.START_CRYSTALS : 0) - avatar;
            var wrong = new List<string>();
            if (hard < lowest)
            {
                doublePaid++;
                wrong.Add("crystals below what was confirmed");
            }

            if (hard > highest || (player.AvatarConfirmed && !owns) || (player.GiftConfirmed && !gifted))
            {
                lost++;
                wrong.Add("a confirmed change missing");
            }

            if (wrong.Count > 0)
            {
                Console.Error.WriteLine($"{player}: {string.Join(", ", wrong)}: crystals {hard} (between {lowest} and {highest}), packs {player.ConfirmedPacks} confirmed and {player.UncertainPacks} uncertain, "
                    + $"start {(player.StartGranted is { } granted ? granted ? "granted" : "refused" : "unknown")}, avatar {(owns ? "owned" : "not owned")}{(player.AvatarConfirmed ? " (confirmed)" : "")}");
            }
        }

        return new Result(negative, doublePaid, mismatch, lost);
    }

    private static long Number(Dictionary<string, string> rows, string path) =>
        rows.TryGetValue(path, out var text) && long.TryParse(text, out var value) ? value : 0;

    /// <summary>True when <paramref name="difference"/> is the sum of some of the changes whose fate is unknown.</summary>
    private static bool Explained(long difference, List<long> uncertain)
    {
        // Caps the search at 65,536 combinations; a longer list is accepted unchecked.
        if (uncertain.Count > 16)
            return true;
        // Bit i of the mask picks entry i; mask 0 is the empty sum, so a difference of 0 passes.
        for (var mask = 0; mask < 1 << uncertain.Count; mask++)
        {
            long sum = 0;
            for (var i = 0; i < uncertain.Count; i++)
            {
                if ((mask & (1 << i)) != 0)
                    sum += uncertain[i];
            }

            if (sum == difference)
                return true;
        }

        return false;
    }
}
