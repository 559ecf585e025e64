namespace BaseDurak;

/// <summary>The stock; its last card is the face-up trump, so it is drawn last.</summary>
public sealed class Deck : CardPack
{
    public Deck(IEnumerable<Card> cards)
        : base(new List<Card>(cards))
    {
        Trump = _cards.Count > 0 ? _cards[^1] : default;
    }

    private Deck(List<Card> cards, Card trump)
        : base(cards)
    {
        Trump = trump;
    }

    /// <summary>A deck of exactly <paramref name="cards"/>, taken over rather than copied.</summary>
    internal static Deck Of(List<Card> cards) => new(cards, cards.Count > 0 ? cards[^1] : default);

    public Card Trump { get; private set; }

    public void Shuffle() => Shuffle(Random.Shared);

    /// <summary>Orders the cards by an independent uniform key each (stable on equal keys), then fixes the trump.</summary>
    public void Shuffle(Random random)
    {
        var count = _cards.Count;
        // A deck is at most 52 cards: the scratch fits on the stack (a game shuffles once).
        Span<(double Key, int Index)> keys = count <= 64 ? stackalloc (double, int)[count] : new (double, int)[count];
        Span<Card> cards = count <= 64 ? stackalloc Card[count] : new Card[count];
        _cards.CopyTo(cards);
        for (var i = 0; i < count; i++)
            keys[i] = (random.NextDouble(), i);
        // Keys and indices together are all distinct, so any sort gives this one order.
        keys.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        for (var i = 0; i < count; i++)
            _cards[i] = cards[keys[i].Index];
        Trump = GetTrump();
    }

    /// <summary>Swaps an ace off the bottom so the face-up trump is never an ace.</summary>
    public Card GetTrump()
    {
        var last = _cards.Count - 1;
        if (last < 0)
            return default;
        if (_cards[last].Value == CardValue.Ace)
        {
            for (var i = last - 1; i >= 0; i--)
            {
                if (_cards[i].Value != CardValue.Ace)
                {
                    _cards.Swap(i, last);
                    break;
                }
            }
        }

        return _cards[last];
    }
}
