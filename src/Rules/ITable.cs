/*
 * Describes the table the attack and defence cards lie on, with queries for what is beaten or
 * still open.
 */
namespace BaseDurak;

public interface ITable
{
    bool Defended { get; }

    bool TransferAvailable { get; }

    void AddAttack(Card card);

    void AddDefend(Card defenceCard, Card targetCard);

    IEnumerable<Card> GetValidDefences(IReadOnlyList<Card> cards, CardSuit trump);

    List<Card> Discard();

    IEnumerable<Card> GetAll();

    IEnumerable<TableCell> GetNotDefendedOnly();
}
