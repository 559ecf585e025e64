/*
 * Lists pip positions for number cards as abstract columns and rows, which the caller scales to
 * its own card size.
 */
namespace Durak.AssetGen.Cards;

/// <summary>Where the pips of 2..10 sit, as on printed cards: column (-1 left, 0 centre, 1 right) and row 0..1.</summary>
public static class PipLayout
{
    public static IReadOnlyList<(int Column, float Row)> For(Rank rank)
    {
        const float third = 1f / 3, twoThirds = 2f / 3;
        (int, float)[] corners = [(-1, 0), (1, 0), (-1, 1), (1, 1)];
        (int, float)[] sixes = [.. corners, (-1, 0.5f), (1, 0.5f)];
        (int, float)[] eights = [.. corners, (-1, third), (1, third), (-1, twoThirds), (1, twoThirds)];
        // Ranks outside Two to Ten give an empty list, not an exception.
        return rank switch
        {
            Rank.Two => [(0, 0), (0, 1)],
            Rank.Three => [(0, 0), (0, 0.5f), (0, 1)],
            Rank.Four => corners,
            Rank.Five => [.. corners, (0, 0.5f)],
            Rank.Six => sixes,
            Rank.Seven => [.. sixes, (0, 0.25f)],
            Rank.Eight => [.. sixes, (0, 0.25f), (0, 0.75f)],
            Rank.Nine => [.. eights, (0, 0.5f)],
            Rank.Ten => [.. eights, (0, 1f / 6), (0, 5f / 6)],
            _ => [],
        };
    }
}
