using System.Numerics;
using BaseDurak;

namespace Durak.Simulator;

/// <summary>Sets of cards as 52-bit masks, so the checks after every event cost next to nothing.</summary>
internal static class CardMask
{
    public static ulong Of(Card card) => 1UL << ((int)card.Suit * 13 + (int)card.Value);

    public static ulong Of(CardPack pack) => Of(pack.AsSpan());

    /// <summary>The room's seats are always <see cref="Player"/>s; read their hands directly.</summary>
    public static ulong Of(IPlayer player) => Of(((Player)player).Hand);

    public static ulong Of(ReadOnlySpan<Card> cards)
    {
        var mask = 0UL;
        for (var i = 0; i < cards.Length; i++)
            mask |= Of(cards[i]);
        return mask;
    }

    /// <summary>Adds a pack's cards to <paramref name="mask"/>; false when one was already in it or repeats.</summary>
    public static bool TryAddDistinct(ref ulong mask, CardPack pack)
    {
        var cards = pack.AsSpan();
        for (var i = 0; i < cards.Length; i++)
        {
            var bit = Of(cards[i]);
            if ((mask & bit) != 0)
                return false;
            mask |= bit;
        }

        return true;
    }

    public static ulong Of(IReadOnlyList<Card> cards)
    {
        var mask = 0UL;
        for (var i = 0; i < cards.Count; i++)
            mask |= Of(cards[i]);
        return mask;
    }

    /// <summary>Adds <paramref name="cards"/> to <paramref name="mask"/>; false when one was already in it or repeats.</summary>
    public static bool TryAddDistinct(ref ulong mask, IReadOnlyList<Card> cards)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var bit = Of(cards[i]);
            if ((mask & bit) != 0)
                return false;
            mask |= bit;
        }

        return true;
    }

    public static ulong Of(Table table)
    {
        var mask = 0UL;
        var cells = table.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            mask |= Of(cells[i].AttackerCard!.Value);
            if (cells[i].DefenderCard is { } defence)
                mask |= Of(defence);
        }

        return mask;
    }

    public static int Count(ulong mask) => BitOperations.PopCount(mask);

    public static string Describe(ulong mask)
    {
        var cards = new List<string>();
        for (var suit = 0; suit < 4; suit++)
        for (var value = 0; value < 13; value++)
        {
            if ((mask & (1UL << (suit * 13 + value))) != 0)
                cards.Add(new Card((CardSuit)suit, (CardValue)value).ToString());
        }

        return "[" + string.Join(", ", cards) + "]";
    }
}
