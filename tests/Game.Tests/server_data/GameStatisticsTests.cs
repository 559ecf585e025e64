/*
 * Checks how GameStatistics adds finished games up into totals, by league and by number of
 * players, and keeps them in the settings it was given. Games go in through Add, and the totals
 * are read back from Record, League and Players. Persistence is proved by building another
 * GameStatistics over the same MemorySettings, so those tests must share one settings object.
 */
using Durak.Engine.Settings;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.ServerData;

public sealed class GameStatisticsTests
{
    // Games in order as "league:players:place:gain", a "d" for the durak; then what the whole says.
    [Theory]
    [InlineData("0:2:1:2700", 1, 0, 2700, 0, 1, 1)]
    [InlineData("0:2:2d:-3000", 1, 1, 0, 3000, 0, 0)]
    [InlineData("0:4:2:900 0:4:3:-600 1:4:4d:-15000 0:2:1:2700", 4, 1, 3600, 15600, 1, 2)]
    [InlineData("0:3:1:2400 0:3:2:150 0:3:1:2400 0:3:3d:-3000 0:3:2:150", 5, 1, 5100, 3000, 1, 3)]
    public void Each_outcome_counts_in_games_places_durak_coins_and_streaks(string games, int played, int durak, long won, long lost,
        int streak, int best)
    {
        var statistics = new GameStatistics(new MemorySettings());
        foreach (var game in games.Split(' '))
        {
            var parts = game.Split(':');
            var isDurak = parts[2].EndsWith('d');
            statistics.Add(int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2].TrimEnd('d')), isDurak, int.Parse(parts[3]));
        }

        var total = statistics.Record.Total;
        // The streak counts games not ended as durak, whatever the coins: in the third row 900 and
        // -600 make 2, the durak resets it to 0 and the last game makes 1, so the best stays 2.
        Assert.Equal((played, durak, won, lost, streak, best), (total.Games, total.Durak, total.CoinsWon, total.CoinsLost, total.Streak, total.BestStreak));
        // A durak game raises Games and Durak but no entry of Places.
        Assert.Equal(played - durak, total.Places.Sum());
    }

    [Fact]
    public void Games_count_by_league_and_by_players_survive_a_restart_and_a_reset_clears_them()
    {
        var settings = new MemorySettings();
        var statistics = new GameStatistics(settings);
        statistics.Add(0, 2, 1, false, 2700);
        statistics.Add(1, 4, 4, true, -15000);
        statistics.Add(1, 2, 1, false, 13500);

        var again = new GameStatistics(settings);
        Assert.Equal(1, again.League(0)!.Games);
        Assert.Equal((2, 1), (again.League(1)!.Games, again.League(1)!.Durak));
        // Places counts from zero, so first places are in Places[0].
        Assert.Equal((2, 2), (again.Players(2)!.Games, again.Players(2)!.Places[0]));
        Assert.Equal(1, again.Players(4)!.Durak);
        Assert.Null(again.Players(3));

        again.Reset();
        Assert.Equal(0, new GameStatistics(settings).Record.Total.Games);
    }

    [Fact]
    public void An_unreadable_record_starts_afresh()
    {
        var settings = new MemorySettings();
        settings.SetString(GameStatistics.SAVE_KEY, "{not json");
        var statistics = new GameStatistics(settings);
        Assert.Equal(0, statistics.Record.Total.Games);
        statistics.Add(0, 2, 1, false, 100);
        // Add has to replace the broken text in the settings, or this new instance would start
        // from 0 again.
        Assert.Equal(1, new GameStatistics(settings).Record.Total.Games);
    }
}
