/*
 * Records what one seat is told and what it plays, so that a test can replay a game or tell two
 * seats different stories about it. SeatTee stands in the room as the seat's receiver: each
 * callback becomes a SeatEvent, which is stored, delivered to the first receiver, then to the
 * second if there is one. A stored event can later be delivered to a fresh receiver, with the
 * hidden faces of its deals replaced. MoveLog works in the other direction, between the seat and
 * the room: it notes a move and forwards it once a room is attached.
 */
using BaseDurak;
using BaseDurak.Shared;

namespace Durak.Game.Tests.Rules.AI;

/// <summary>One event as a seat received it, kept so it can be delivered again, its deals' faces changed.</summary>
internal sealed record SeatEvent(string Kind, int A = 0, int B = 0, Card C1 = default, Card C2 = default, bool Flag = false,
    IReadOnlyList<DistributionPack>? Packs = null, IReadOnlyList<int>? Ids = null)
{
    /// <summary>Delivers the event; the faces of the cards dealt to seats other than <paramref name="seat"/> go through <paramref name="redeal"/>.</summary>
    public void Deliver(IRoomReceiver to, int seat, Func<Card, Card>? redeal = null)
    {
        // Kind holds the name of the receiver method, and A, B, C1, C2 and Flag mean whatever that
        // method's case passes them as. A Kind with no case here is dropped silently, so a new
        // callback needs both a case and a matching Send with the same slots.
        switch (Kind)
        {
            case nameof(IRoomReceiver.OnPlayerShowTrump): to.OnPlayerShowTrump(A, C1); break;
            case nameof(IRoomReceiver.OnAttack): to.OnAttack(A, C1); break;
            case nameof(IRoomReceiver.OnDefend): to.OnDefend(A, C1, C2); break;
            case nameof(IRoomReceiver.OnChangeRoles): to.OnChangeRoles(A, B); break;
            case nameof(IRoomReceiver.OnFakeDistribution): to.OnFakeDistribution(A, B); break;
            case nameof(IRoomReceiver.OnPass): to.OnPass(A); break;
            case nameof(IRoomReceiver.OnSkip): to.OnSkip(A); break;
            case nameof(IRoomReceiver.OnInitDeck): to.OnInitDeck(A, C1); break;
            case nameof(IRoomReceiver.OnTransfer): to.OnTransfer(A, C1); break;
            case nameof(IRoomReceiver.OnFinishRound): to.OnFinishRound(Flag); break;
            case nameof(IRoomReceiver.OnPlayerWin): to.OnPlayerWin(A, B); break;
            // The count travels in A, because the seats that went out fill Ids; OnPlayersWin in
            // SeatTee stores both.
            case nameof(IRoomReceiver.OnPlayersWin): to.OnPlayersWin(Ids!, A); break;
            case nameof(IRoomReceiver.OnStartRound): to.OnStartRound(); break;
            case nameof(IRoomReceiver.OnDistribution):
                // Without a redeal the stored packs go out as they are. With one, other seats'
                // cards are mapped into new packs and the seat's own pack is kept, so the stored
                // event stays true and can be replayed again with another mapping. Cards played or
                // shown face up are not mapped in the other cases, since the table has seen them.
                var packs = redeal is null
                    ? Packs!
                    : Packs!.Select(p => p.PlayerId == seat ? p : new DistributionPack(p.PlayerId, p.Cards.Select(redeal).ToList())).ToList();
                to.OnDistribution(packs, Flag);
                break;
            case nameof(IRoomReceiver.OnSetTimer): to.OnSetTimer(A); break;
            case nameof(IRoomReceiver.OnStopTimers): to.OnStopTimers(); break;
            case nameof(IRoomReceiver.OnGameOver): to.OnGameOver(); break;
        }
    }
}

/// <summary>
/// Hands every event to each of its receivers in turn, and keeps it. A receiver may be given
/// <paramref name="lie"/>: it then hears other faces for the cards dealt to other seats.
/// </summary>
internal sealed class SeatTee(int seat, IRoomReceiver first, IRoomReceiver? second = null, Func<Card, Card>? lie = null) : IRoomReceiver
{
    public List<SeatEvent> Events { get; } = new();

    /// <summary>Runs after every event has reached both receivers.</summary>
    public Action? AfterEach { get; set; }

    /// <summary>
    /// Storing comes before delivery, so AfterEach can already find this event in Events. AfterEach
    /// must come last: it may compare the two receivers, and they agree on what has happened only
    /// once both have heard the event.
    /// </summary>
    private void Send(SeatEvent e)
    {
        Events.Add(e);
        e.Deliver(first, seat);
        // The lie reaches the second receiver alone; the first hears the true faces.
        if (second is not null)
            e.Deliver(second, seat, lie);
        AfterEach?.Invoke();
    }

    public void OnPlayerShowTrump(int playerId, Card card) => Send(new(nameof(OnPlayerShowTrump), playerId, C1: card));
    public void OnAttack(int playerId, Card card) => Send(new(nameof(OnAttack), playerId, C1: card));
    /// <summary>
    /// C1 is the card played and C2 the card it beats, the order in which Deliver hands them back.
    /// </summary>
    public void OnDefend(int playerId, Card defendCard, Card targetCard) => Send(new(nameof(OnDefend), playerId, C1: defendCard, C2: targetCard));
    public void OnChangeRoles(int attackerId, int defenderId) => Send(new(nameof(OnChangeRoles), attackerId, defenderId));
    public void OnFakeDistribution(int playerId, int count) => Send(new(nameof(OnFakeDistribution), playerId, count));
    public void OnPass(int playerId) => Send(new(nameof(OnPass), playerId));
    public void OnSkip(int playerId) => Send(new(nameof(OnSkip), playerId));
    public void OnInitDeck(int count, Card card) => Send(new(nameof(OnInitDeck), count, C1: card));
    public void OnTransfer(int id, Card card) => Send(new(nameof(OnTransfer), id, C1: card));
    public void OnFinishRound(bool beaten) => Send(new(nameof(OnFinishRound), Flag: beaten));
    public void OnPlayerWin(int id, int count) => Send(new(nameof(OnPlayerWin), id, count));
    /// <summary>
    /// The ids are copied, so a caller that reuses its list cannot change an event already stored.
    /// </summary>
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => Send(new(nameof(OnPlayersWin), count, Ids: ids.ToList()));
    public void OnStartRound() => Send(new(nameof(OnStartRound)));
    /// <summary>
    /// Both the packs and their card lists are copied, since a replay long after the deal must
    /// still see the cards as they were dealt.
    /// </summary>
    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) =>
        Send(new(nameof(OnDistribution), Flag: firstDistib, Packs: distributionCards.Select(p => new DistributionPack(p.PlayerId, p.Cards.ToList())).ToList()));
    public void OnSetTimer(int id) => Send(new(nameof(OnSetTimer), id));
    public void OnStopTimers() => Send(new(nameof(OnStopTimers)));
    public void OnGameOver() => Send(new(nameof(OnGameOver)));
}

/// <summary>Keeps the moves a seat makes, and passes them on to the room when it has one.</summary>
internal sealed class MoveLog(Func<double> now) : IRoom
{
    /// <summary>
    /// While this is null, moves are logged and reported as accepted but go nowhere. It is settable
    /// because the room is built after the seat that plays through this log.
    /// </summary>
    public IRoom? Room { get; set; }
    public List<string> Moves { get; } = new();

    public bool Attack(int playerId, Card card) => Add($"attack {card}", () => Room!.Attack(playerId, card));
    public bool Defend(int playerId, Card card, Card targetCard) => Add($"defend {card} on {targetCard}", () => Room!.Defend(playerId, card, targetCard));
    /// <summary>
    /// Take and Skip return nothing, so they are wrapped to answer true and fit Add.
    /// </summary>
    public void Take(int id) => Add("take", () => { Room!.Take(id); return true; });
    public bool Transfer(int id, Card card) => Add($"transfer {card}", () => Room!.Transfer(id, card));
    public void Skip(int playerId) => Add("skip", () => { Room!.Skip(playerId); return true; });
    public void Destroy() => Room?.Destroy();

    /// <summary>
    /// The move is logged before the room judges it, so a refused move is in the list too. The time
    /// is rounded to a whole number: a take at 1234.6 is kept as "1235 take". With no room the null
    /// test ends the expression, and pass, which would dereference Room, is not called.
    /// </summary>
    private bool Add(string move, Func<bool> pass)
    {
        Moves.Add($"{now():0} {move}");
        return Room is null || pass();
    }
}
