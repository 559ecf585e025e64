using BaseDurak;
using BaseDurak.AI;

namespace Durak.Online;

/// <summary>Who sits where and what is played. Seat order is the order of play.</summary>
public sealed record TableOptions(IReadOnlyList<SeatKind> Seats, DeckType Deck, bool Transfer, bool ThrowIn)
{
    /// <summary>The computer opponent of the computer seats.</summary>
    public OpponentKind Opponents { get; init; }

    /// <summary>Coins each seat pays into the bank; 0 plays for nothing.</summary>
    public int Stake { get; init; }

    /// <summary>Per seat: how a person's seat looks to the others (null, or null for a seat, shows nothing of it).</summary>
    public IReadOnlyList<SeatDress?>? Dress { get; init; }

    /// <summary>
    /// Per seat: the phrases and emotions the person owns, of the catalogue's (<see cref="Reactions"/>); null, or
    /// null for a seat, lets it say the whole catalogue.
    /// </summary>
    public IReadOnlyList<IReadOnlySet<string>?>? Sayable { get; init; }

    public int Players => Seats.Count;

    /// <summary>For tests: the stock is exactly these cards in this order (the last is the trump).</summary>
    internal IReadOnlyList<Card>? PreparedDeck { get; init; }
}

public enum SeatKind
{
    Human = 0,
    Computer = 1,
}

/// <summary>The way to one client: a socket later, a recorder in tests. Called on the table's loop.</summary>
public interface ITableClient
{
    void Send(TableMessage message);
}
