using BaseDurak;
using Durak.Simulator;

namespace Durak.Game.Tests.Rules.AI;

/// <summary>
/// Whole games with strong seats under every variant: no move of theirs is refused, every game ends,
/// and after every frame each strong seat's picture agrees with the room on all it may know.
/// </summary>
public class StrongLegalityTests
{
    public static TheoryData<int, DeckType> Tables()
    {
        var data = new TheoryData<int, DeckType>();
        foreach (var players in new[] { 2, 3, 4, 5, 6 })
        foreach (var deck in new[] { DeckType.Short24, DeckType.Medium36, DeckType.Full52 })
        {
            if (players * 6 <= DeckSetups.CardsIn(deck))
                data.Add(players, deck);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void Strong_seats_play_only_legal_moves_under_every_variant(int players, DeckType deck)
    {
        var log = new ViolationLog(keep: 3);
        var game = 0;
        foreach (var transfer in new[] { false, true })
        foreach (var throwIn in new[] { false, true })
        foreach (var (a, b) in new[] { (PlayerKind.Strong, PlayerKind.Written), (PlayerKind.Written, PlayerKind.Strong) })
        {
            var match = new MatchOptions(a, b, players, deck, transfer, throwIn, Playouts: 60);
            using var runner = new MatchRunner(match, log);
            // Two games move the seat of kind a, so strong seats sit first, last and between.
            for (var i = 0; i < 2; i++, game++)
                runner.Play(seed: 7, gameIndex: game);
        }

        Assert.True(log.Count == 0, string.Join(Environment.NewLine, log.Details));
    }
}
