using BaseDurak;

namespace Durak.Online;

/// <summary>
/// The room as a client's own seat sees it: the moves of seat 0 of its view, sent to the table as
/// requests. The answer is not known here: <c>true</c> means sent, and the table's verdict (and
/// the events of an accepted move) come back as messages.
/// </summary>
public sealed class RemoteRoom : IRoom
{
    private readonly Action<ClientMessage> _send;
    private int _nextId;

    public RemoteRoom(Action<ClientMessage> send) => _send = send;

    public bool Attack(int playerId, Card card) => Send(playerId, MoveKind.Attack, card);

    public bool Defend(int playerId, Card card, Card targetCard) => Send(playerId, MoveKind.Defend, card, targetCard);

    public void Take(int id) => Send(id, MoveKind.Take);

    public bool Transfer(int id, Card card) => Send(id, MoveKind.Transfer, card);

    public void Skip(int playerId) => Send(playerId, MoveKind.Skip);

    /// <summary>
    /// The human's phrase or emotion for the others; false (and nothing sent) for a key outside the game's
    /// catalogue. The table may still drop it past the seat's allowance.
    /// </summary>
    public bool Say(string key)
    {
        if (!Reactions.IsKnown(key))
            return false;
        _send(new SayRequest(key));
        return true;
    }

    public void Destroy()
    {
    }

    // A client moves only for its own seat, which is seat 0 of its view.
    private bool Send(int viewSeat, MoveKind kind, Card? card = null, Card? target = null)
    {
        if (viewSeat != 0)
            return false;
        _send(new MoveRequest(++_nextId, kind, card, target));
        return true;
    }
}
