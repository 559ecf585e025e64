using System.Numerics;

namespace BaseDurak.AI;

/// <summary>
/// Cards as bits of a 64-bit mask, bit = suit × 13 + value, so a suit is 13 neighbouring bits in
/// rising value and the search can ask "which cards beat this one" with a few operations.
/// </summary>
internal static class CardBits
{
    public const int VALUES = 13;
    public const int CARDS = 52;
    private const ulong ONE_SUIT = (1UL << VALUES) - 1;

    public static int Index(Card card) => (int)card.Suit * VALUES + (int)card.Value;

    public static ulong Bit(Card card) => 1UL << Index(card);

    public static Card ToCard(int index) => new((CardSuit)(index / VALUES), (CardValue)(index % VALUES));

    public static int SuitOf(int index) => index / VALUES;

    public static int ValueOf(int index) => index % VALUES;

    public static ulong Suit(int suit) => ONE_SUIT << (VALUES * suit);

    /// <summary>The four cards of one value.</summary>
    public static ulong Rank(int value) => (1UL | 1UL << VALUES | 1UL << (2 * VALUES) | 1UL << (3 * VALUES)) << value;

    /// <summary>Every card whose value is among the 13 bits of <paramref name="values"/>.</summary>
    public static ulong OfValues(ulong values) => values | values << VALUES | values << (2 * VALUES) | values << (3 * VALUES);

    /// <summary>The values present in <paramref name="cards"/>, as 13 bits.</summary>
    public static ulong ValuesOf(ulong cards) =>
        (cards | cards >> VALUES | cards >> (2 * VALUES) | cards >> (3 * VALUES)) & ONE_SUIT;

    /// <summary>The cards that beat <paramref name="index"/>: higher of its suit, and every trump if it is none.</summary>
    public static ulong Beaters(int index, int trump)
    {
        var suit = SuitOf(index);
        var above = Suit(suit) & ~((2UL << index) - 1);
        return suit == trump ? above : above | Suit(trump);
    }

    public static int Power(int index, int trump) => ValueOf(index) + (SuitOf(index) == trump ? 100 : 0);

    /// <summary>The weakest card of a non-empty mask: the lowest value among non-trumps, else the lowest trump.</summary>
    public static int Weakest(ulong cards, int trump)
    {
        var plain = cards & ~Suit(trump);
        if (plain == 0)
            return BitOperations.TrailingZeroCount(cards);
        var value = BitOperations.TrailingZeroCount(ValuesOf(plain));
        return BitOperations.TrailingZeroCount(plain & Rank(value));
    }

    public static int Count(ulong cards) => BitOperations.PopCount(cards);

    public static ulong Of(IReadOnlyList<Card> cards)
    {
        var mask = 0UL;
        for (var i = 0; i < cards.Count; i++)
            mask |= Bit(cards[i]);
        return mask;
    }

    /// <summary>Every card of a deck that starts at <paramref name="lowest"/>.</summary>
    public static ulong Deck(CardValue lowest)
    {
        var values = ONE_SUIT & ~((1UL << (int)lowest) - 1);
        return OfValues(values);
    }

    /// <summary>The deck a game of <paramref name="cards"/> cards is dealt from.</summary>
    public static ulong DeckOfSize(int cards) => cards switch
    {
        <= 24 => Deck(CardValue.Nine),
        <= 36 => Deck(CardValue.Six),
        _ => Deck(CardValue.Two),
    };
}
