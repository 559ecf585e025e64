/*
 * Builds unshuffled decks: a deck type is mapped to its lowest card value, and every suit is
 * filled from there to the ace.
 */
namespace BaseDurak;

public static class DeckBuilder
{
    public static CardValue ConvertDeckTypeToCardValue(DeckType deckType) => deckType switch
    {
        DeckType.Short24 => CardValue.Nine,
        DeckType.Medium36 => CardValue.Six,
        DeckType.Full52 => CardValue.Two,
        _ => throw new NotImplementedException("Несуществующий тип колоды"),
    };

    /// <summary>An unshuffled deck: suits in order, each from <paramref name="startValue"/> up to the ace.</summary>
    public static Deck CreateDeck(CardValue startValue)
    {
        // Sized exactly: from Six, 4 * (12 - 4 + 1) = 36.
        var cards = new List<Card>(4 * (CardValue.Ace - startValue + 1));
        for (var suit = CardSuit.Club; suit <= CardSuit.Diamond; suit++)
        {
            for (var value = startValue; value <= CardValue.Ace; value++)
                cards.Add(new Card(suit, value));
        }

        // The deck keeps this list; until a shuffle its trump is the last card, the ace of
        // diamonds.
        return Deck.Of(cards);
    }

    public static Deck CreateDeck(DeckType deckType) => CreateDeck(ConvertDeckTypeToCardValue(deckType));
}
