using BaseDurak;
using Durak.Simulator;

namespace Durak.Game.Tests.Rules;

/// <summary>Games of the soak replayed by seed: seat 0 scripted, the others computer opponents, every step checked.</summary>
public class SimulatedGameTests
{
    [Theory]
    // Among computer seats with the stock gone, a suit nobody could beat went round by takes for ever.
    [InlineData(1, 5061, 6, DeckType.Full52)]
    [InlineData(1, 29177, 4, DeckType.Full52)]
    [InlineData(1, 84992, 5, DeckType.Medium36)]
    public void Replayed_game_ends_without_violations(int seed, int game, int players, DeckType deck)
    {
        var log = new ViolationLog(keep: 3);
        using var runner = new GameRunner(log);
        var setups = DeckSetups.For(new Options { Players = players, Deck = deck });

        runner.Play(setups[game % setups.Count], seed, game);

        Assert.True(log.Count == 0, string.Join(Environment.NewLine, log.Details));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_run_plays_the_same_games_on_any_number_of_threads(int threads)
    {
        const int SEED = 3, FIRST = 10, END = 70;
        var setups = DeckSetups.For(new Options());
        var expected = new RunTotals();
        var log = new ViolationLog(keep: 5);
        using (var runner = new GameRunner(log))
        {
            for (var i = FIRST; i < END; i++)
                expected.Add(i, runner.Play(setups[i % setups.Count], SEED, i));
        }

        var (totals, batchLog) = new GameBatch(setups, SEED, keepViolations: 5).Play(FIRST, END, threads);

        Assert.Equal(END - FIRST, totals.Games);
        Assert.Equal((expected.Digest, expected.Deliveries, expected.Moves, expected.IllegalMoves, expected.VirtualMs, log.Count),
            (totals.Digest, totals.Deliveries, totals.Moves, totals.IllegalMoves, totals.VirtualMs, batchLog.Count));
    }
}
