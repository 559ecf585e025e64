using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;

namespace Durak.Online;

/// <summary>
/// A client's end of one table: keeps the seat's picture from the messages and tells a receiver
/// written against the room protocol (the table presenter, a computer opponent) what happened, with
/// its seat at 0. A snapshot replaces the picture and tells the receiver nothing: it is built from
/// <see cref="Picture"/>, not replayed.
/// </summary>
public sealed class TableClient : ITableClient
{
    /// <summary>The face the receiver is given for a card it may not see; the presenter shows such cards face down.</summary>
    public static readonly Card HiddenCard = new(CardSuit.Club, CardValue.Two);

    private readonly ILoopClock _clock;

    public TableClient(ILoopClock clock, IRoomReceiver? receiver = null)
    {
        _clock = clock;
        Receiver = receiver;
    }

    public IRoomReceiver? Receiver { get; set; }

    /// <summary>Null until the first message, which is always a snapshot.</summary>
    public SeatPicture? Picture { get; private set; }

    public List<MoveAnswered> Refusals { get; } = new();

    /// <summary>
    /// The table this client sits at and its seat as the room numbers it (the lobby's "seated" answer), for what
    /// every client at the table must show alike; null until it is told.
    /// </summary>
    public (string Table, int Seat)? Seating { get; set; }

    /// <summary>Raised after every message has been taken in.</summary>
    public event Action<TableMessage>? Received;

    /// <summary>A snapshot built the picture anew (the client sat down or came back): the seats' dress and stand-ins are in it.</summary>
    public event Action<SeatPicture>? PictureLoaded;

    /// <summary>Another person said a phrase or showed an emotion: its seat in this client's view, and the key.</summary>
    public event Action<int, string>? Said;

    /// <summary>A person's seat (in this client's view) is played by the stand-in now, or by its person again.</summary>
    public event Action<int, bool>? StandInChanged;

    public void Send(TableMessage message)
    {
        if (message is TableSnapshot snapshot)
            Picture = SeatPicture.From(snapshot, _clock.NowMs);
        else
            Picture?.Apply(message, _clock.NowMs);
        if (message is MoveAnswered { Accepted: false } refused)
            Refusals.Add(refused);
        if (Receiver is { } receiver)
            Tell(receiver, message);
        switch (message)
        {
            case TableSnapshot when Picture is { } picture:
                PictureLoaded?.Invoke(picture);
                break;
            case SeatSaid said:
                Said?.Invoke(said.Seat, said.Key);
                break;
            case SeatStandIn standIn:
                StandInChanged?.Invoke(standIn.Seat, standIn.Active);
                break;
        }

        Received?.Invoke(message);
    }

    private static void Tell(IRoomReceiver receiver, TableMessage message)
    {
        switch (message)
        {
            case DeckInitialised deck:
                receiver.OnInitDeck(deck.Count, deck.Trump);
                break;
            case CardsDealt deal:
                receiver.OnDistribution(deal.Packs.Select(p => new DistributionPack(p.Seat, p.Cards ?? Hidden(p.Count))).ToArray(), deal.First);
                break;
            case TrumpShown shown:
                receiver.OnPlayerShowTrump(shown.Seat, shown.Card);
                break;
            case CardAttacked attack:
                receiver.OnAttack(attack.Seat, attack.Card);
                break;
            case CardDefended defence:
                receiver.OnDefend(defence.Seat, defence.Card, defence.Target);
                break;
            case CardTransferred transfer:
                receiver.OnTransfer(transfer.Seat, transfer.Card);
                break;
            case RolesChanged roles:
                receiver.OnChangeRoles(roles.Attacker, roles.Defender);
                break;
            case SeatTook took:
                receiver.OnPass(took.Seat);
                break;
            case SeatSkipped skipped:
                receiver.OnSkip(skipped.Seat);
                break;
            case RoundFinished round:
                receiver.OnFinishRound(round.Beaten);
                break;
            case SeatsFinished finished:
                receiver.OnPlayersWin(finished.Seats, finished.Count);
                break;
            case RoundStarted:
                receiver.OnStartRound();
                break;
            case TimerSet timer:
                receiver.OnSetTimer(timer.Seat);
                break;
            case TimersStopped:
                receiver.OnStopTimers();
                break;
            case GameEnded:
                receiver.OnGameOver();
                break;
        }
    }

    private static Card[] Hidden(int count)
    {
        var cards = new Card[count];
        Array.Fill(cards, HiddenCard);
        return cards;
    }
}
