namespace BaseDurak;

/// <summary>The room's view of one seat.</summary>
public interface IPlayer
{
    int Id { get; }

    int NeedCards { get; }

    /// <summary>For the defender: it has taken. For any other seat: it declined to attack further this round.</summary>
    bool Pass { get; set; }

    /// <summary>The seat has finished, leaving the game without cards.</summary>
    bool Win { get; set; }

    int CardsCount { get; }

    IReadOnlyList<Card> Cards { get; }

    void AddCards(IEnumerable<Card> drawedCards);

    Card PlayCard(Card card);

    Card? GetMinTrump(CardSuit trump);

    string HandToSting();
}
