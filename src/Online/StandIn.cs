using BaseDurak;
using BaseDurak.AI;

namespace Durak.Online;

/// <summary>
/// The computer opponent that plays a person's seat while the person is away, from that seat's first
/// expired turn until the person is back. It is the strong opponent, which decides from what its seat
/// may know and nothing else, so it sees no more than the person would. It listens from the start,
/// so its picture is whole when it takes over; until then its moves stop at the gate.
/// </summary>
internal sealed class StandIn : IRoom
{
    private readonly IRoom _room;
    private readonly StrongSearch _search = new();

    public StandIn(int seat, TableOptions options, IRoom room, RoomContext context)
    {
        _room = room;
        Opponent = new StrongOpponent(seat, options.Players, this, options.Transfer, options.ThrowIn, context, Decide);
    }

    public StrongOpponent Opponent { get; }

    /// <summary>Plays the seat now.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value)
                return;
            _active = value;
            Changed?.Invoke(value);
        }
    }

    private bool _active;

    /// <summary>Told when the stand-in takes the seat over or gives it back.</summary>
    public Action<bool>? Changed { get; set; }

    // An idle stand-in thinks of nothing: a search per event for every person's seat would cost the server for no move.
    private StrongMove Decide(SeatView view, Random random) => Active ? _search.Decide(view, random) : StrongMove.None;

    public bool Attack(int playerId, Card card) => Active && _room.Attack(playerId, card);

    public bool Defend(int playerId, Card card, Card targetCard) => Active && _room.Defend(playerId, card, targetCard);

    public void Take(int id)
    {
        if (Active)
            _room.Take(id);
    }

    public bool Transfer(int id, Card card) => Active && _room.Transfer(id, card);

    public void Skip(int playerId)
    {
        if (Active)
            _room.Skip(playerId);
    }

    public void Destroy() => Opponent.OnDestroy();
}
