namespace Durak.AssetGen.Cards;

public enum Rank { Two = 2, Three, Four, Five, Six, Seven, Eight, Nine, Ten, Jack, Queen, King, Ace }

/// <summary>
/// File names of the card faces. The game finds a card by testing the name for a suit word
/// (club, spade, heart, diamond, in that order) and a value text ("2".."10", jack, queen, king, ace,
/// Two first), so each name holds exactly one of each and no other digits.
/// </summary>
public static class CardNames
{
    public static readonly Suit[] SuitOrder = [Suit.Club, Suit.Spade, Suit.Heart, Suit.Diamond];

    public static IEnumerable<Rank> Ranks => Enum.GetValues<Rank>();

    public static string ValueText(Rank rank) => rank <= Rank.Ten
        ? ((int)rank).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : rank.ToString().ToLowerInvariant();

    public static string FaceName(Suit suit, Rank rank) => $"{ValueText(rank)}_of_{suit.ToString().ToLowerInvariant()}s";

    // Same rule as the game's loader; used to prove every name reads back as its own card.
    public static (Suit Suit, Rank Rank) Parse(string name)
    {
        var lower = name.ToLowerInvariant();
        var suit = SuitOrder.FirstOrDefault(s => lower.Contains(s.ToString().ToLowerInvariant()), Suit.Club);
        var rank = Ranks.Cast<Rank?>().FirstOrDefault(r => lower.Contains(ValueText(r!.Value))) ?? Rank.Ace;
        return (suit, rank);
    }

    public static void CheckRoundTrip()
    {
        foreach (var suit in SuitOrder)
        {
            foreach (var rank in Ranks)
            {
                var name = FaceName(suit, rank);
                if (Parse(name) != (suit, rank) || name.Contains("back", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"card name {name} does not read back as {rank} of {suit}");
                }
            }
        }
    }
}
