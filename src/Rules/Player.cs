/*
 * Keeps one seat's hand and round flags, passing card operations on to the hand; the room sets the
 * flags and checks moves.
 */
namespace BaseDurak;

public sealed class Player : IPlayer
{
    public Player(int id) => Id = id;

    public int Id { get; }

    public Hand Hand { get; } = new();

    public bool Pass { get; set; }

    public bool Win { get; set; }

    public int NeedCards => Hand.NeedCards;

    public int CardsCount => Hand.Count;

    public IReadOnlyList<Card> Cards => Hand.Cards;

    public void AddCards(IEnumerable<Card> drawedCards) => Hand.Add(drawedCards);

    /// <summary>
    /// Returns the card even when the hand lacks it, so callers validate first.
    /// </summary>
    public Card PlayCard(Card card) => Hand.Draw(card);

    public Card? GetMinTrump(CardSuit trump) => Hand.GetMinTrump(trump);

    public string HandToSting() => string.Join(" | ", Hand.Cards);

    public override string ToString() => $"Player {Id}";
}
