using System.Collections.ObjectModel;
using System.Runtime.InteropServices;

namespace BaseDurak;

/// <summary>An ordered pile of cards: drawn from the front (index 0), added at the back.</summary>
public class CardPack
{
    protected readonly List<Card> _cards;
    private readonly ReadOnlyCollection<Card> _view;

    public CardPack()
        : this(new List<Card>())
    {
    }

    protected CardPack(List<Card> cards)
    {
        _cards = cards;
        _view = _cards.AsReadOnly();
    }

    public int Count => _cards.Count;

    /// <summary>The cards front first; a live view, not a copy.</summary>
    public IReadOnlyList<Card> Cards => _view;

    /// <summary>The cards front first, for tools that scan many packs per step; valid until the pack changes.</summary>
    internal ReadOnlySpan<Card> AsSpan() => CollectionsMarshal.AsSpan(_cards);

    public void Add(Card card) => _cards.Add(card);

    public void Add(IEnumerable<Card> cards) => _cards.AddRange(cards);

    /// <summary>Removes and returns up to <paramref name="count"/> cards from the front.</summary>
    public List<Card> Draw(int count)
    {
        var n = Math.Min(count, _cards.Count);
        if (n <= 0)
            return new List<Card>();
        var drawn = _cards.GetRange(0, n);
        _cards.RemoveRange(0, n);
        return drawn;
    }

    /// <summary>Removes the first equal card if there is one; an absent card changes nothing.</summary>
    public Card Draw(Card card)
    {
        var index = _cards.IndexOf(card);
        if (index >= 0)
            _cards.RemoveAt(index);
        return card;
    }

    public bool Contains(Card card) => _cards.Contains(card);
}
