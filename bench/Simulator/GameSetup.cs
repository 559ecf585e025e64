using BaseDurak;

namespace Durak.Simulator;

/// <summary>The options of one simulated game.</summary>
internal readonly record struct GameSetup(
    int Players, DeckType Deck, bool Transfer, bool ThrowIn, int CheatChance, bool FirstGame)
{
    public override string ToString() =>
        $"players={Players} deck={DeckSetups.CardsIn(Deck)} transfer={Transfer} throwIn={ThrowIn} cheat={CheatChance} firstGame={FirstGame}";
}

internal static class DeckSetups
{
    public static readonly int[] CHEAT_CHANCES = [0, 20, 40];

    public static int CardsIn(DeckType deck) => deck switch
    {
        DeckType.Short24 => 24,
        DeckType.Medium36 => 36,
        DeckType.Full52 => 52,
        _ => throw new ArgumentOutOfRangeException(nameof(deck), deck, null),
    };

    /// <summary>
    /// Every combination the options allow, in a fixed order; game i of a run plays entry i modulo
    /// the count. The first-game start (seat 0 opens) alternates with the ordinary one.
    /// </summary>
    public static IReadOnlyList<GameSetup> For(Options options)
    {
        var setups = new List<GameSetup>();
        var decks = options.Deck is { } d ? [d] : new[] { DeckType.Short24, DeckType.Medium36, DeckType.Full52 };
        var players = options.Players is { } p ? [p] : new[] { 2, 3, 4, 5, 6 };
        foreach (var count in players)
        foreach (var deck in decks)
        {
            if (count * 6 > CardsIn(deck))
                continue;
            foreach (var transfer in new[] { false, true })
            foreach (var throwIn in new[] { false, true })
            foreach (var cheat in CHEAT_CHANCES)
                setups.Add(new GameSetup(count, deck, transfer, throwIn, cheat, FirstGame: false));
        }

        // Mark every fourth one as a first game so that path is played in every mix.
        for (var i = 3; i < setups.Count; i += 4)
            setups[i] = setups[i] with { FirstGame = true };
        return setups;
    }
}
