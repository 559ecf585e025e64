using System.Text.Json.Nodes;
using Durak.Backend;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>The payout table: the share of the bet each finishing place takes out of the bank.</summary>
public sealed class WinRewardsData : IDisposable
{
    private readonly LeagueSettings _leagueSettings;
    private readonly ILogger? _logger;
    private readonly IDisposable? _listener;
    private Dictionary<string, int[]>? _rewards;

    public WinRewardsData(Server server, LeagueSettings leagueSettings, ILogger? logger = null)
    {
        _leagueSettings = leagueSettings;
        _logger = logger;
        _listener = server.Listen(ServerPaths.WIN_REWARDS, Receive, logger);
    }

    public bool IsLoaded => _rewards is not null;

    public void Dispose() => _listener?.Dispose();

    public static string Key(int playersCount) => playersCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_players";

    /// <summary>Coins paid to the player finishing as number <paramref name="winnersCount"/> (1 = first out).</summary>
    public int GetReward(int playersCount, int winnersCount) =>
        Share(Percentages(playersCount), winnersCount, _leagueSettings.CurrentLeague.Value.Bet);

    /// <summary>Coins still in the bank after <paramref name="winnersCount"/> players have gone out; empty once only the durak is left.</summary>
    public int GetBankLeft(int playersCount, int winnersCount)
    {
        if (playersCount == winnersCount + 1)
            return 0;
        if (_rewards is null || Percentages(playersCount) is not { } percentages)
            return 0;
        var bet = _leagueSettings.CurrentLeague.Value.Bet;
        long left = (long)playersCount * bet;
        for (var place = 1; place <= winnersCount; place++)
            left -= Share(percentages, place, bet);
        return (int)left;
    }

    /// <summary>Replaces the table; used by the listener and by tests that set a table directly.</summary>
    internal void SetRewards(Dictionary<string, int[]>? rewards) => _rewards = rewards;

    private int[]? Percentages(int playersCount) =>
        _rewards is not null && _rewards.TryGetValue(Key(playersCount), out var percentages) ? percentages : null;

    private static int Share(int[]? percentages, int place, int bet) =>
        percentages is not null && place >= 1 && place <= percentages.Length
            ? (int)((long)percentages[place - 1] * bet / 100)
            : 0;

    private void Receive(DataSnapshot snapshot)
    {
        if (snapshot.Value is not JsonObject obj)
            return;
        var rewards = new Dictionary<string, int[]>(StringComparer.Ordinal);
        foreach (var (key, node) in obj)
        {
            var values = new List<int>();
            foreach (var element in ServerJson.Elements(node))
            {
                if (!ServerJson.TryGetInt(element, out var percentage))
                {
                    _logger?.LogWarning("Payout table entry {Key} is malformed and left out", key);
                    values = null;
                    break;
                }

                values.Add(percentage);
            }

            if (values is not null)
                rewards[key] = [.. values];
        }

        _rewards = rewards;
    }
}
