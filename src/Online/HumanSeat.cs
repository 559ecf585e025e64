using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;

namespace Durak.Online;

/// <summary>
/// A person's seat: hears the room as that seat and tells its client only what the seat may know,
/// with the seats turned to the client's view. The faces of other seats' dealt cards, which the
/// room's deals carry, stop here.
/// </summary>
internal sealed class HumanSeat : IRoomReceiver
{
    private const int TURN_MS = Constants.TimeToTurn * 1000;

    private readonly ILoopClock _clock;

    public HumanSeat(int seat, SeatPicture picture, ILoopClock clock)
    {
        Seat = seat;
        Turn = new SeatTurn(seat, picture.Players);
        Picture = picture;
        _clock = clock;
    }

    public int Seat { get; }
    public SeatTurn Turn { get; }
    public SeatPicture Picture { get; }
    public ITableClient? Client { get; set; }

    // Set when the room accepts this seat's take or skip: those moves answer with an event, not a value.
    public bool Took { get; set; }
    public bool Skipped { get; set; }

    public void Send(TableMessage message)
    {
        Picture.Apply(message, _clock.NowMs);
        Client?.Send(message);
    }

    public void OnInitDeck(int count, Card card) => Send(new DeckInitialised(count, card));

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        var packs = new DealtPack[distributionCards.Count];
        for (var i = 0; i < packs.Length; i++)
        {
            var pack = distributionCards[i];
            var own = pack.PlayerId == Seat;
            packs[i] = new DealtPack(Turn.ToView(pack.PlayerId), pack.Cards.Count, own ? pack.Cards.ToArray() : null);
        }

        Send(new CardsDealt(firstDistib, packs));
    }

    public void OnPlayerShowTrump(int playerId, Card card) => Send(new TrumpShown(Turn.ToView(playerId), card));

    public void OnAttack(int playerId, Card card) => Send(new CardAttacked(Turn.ToView(playerId), card));

    public void OnDefend(int playerId, Card defendCard, Card targetCard) => Send(new CardDefended(Turn.ToView(playerId), defendCard, targetCard));

    public void OnTransfer(int id, Card card) => Send(new CardTransferred(Turn.ToView(id), card));

    public void OnChangeRoles(int attackerId, int defenderId) => Send(new RolesChanged(Turn.ToView(attackerId), Turn.ToView(defenderId)));

    public void OnPass(int playerId)
    {
        Took |= playerId == Seat;
        Send(new SeatTook(Turn.ToView(playerId)));
    }

    public void OnSkip(int playerId)
    {
        Skipped |= playerId == Seat;
        Send(new SeatSkipped(Turn.ToView(playerId)));
    }

    public void OnFinishRound(bool beaten) => Send(new RoundFinished(beaten));

    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => Send(new SeatsFinished(Turn.ToView(ids), count));

    public void OnStartRound() => Send(new RoundStarted());

    public void OnSetTimer(int id) => Send(new TimerSet(Turn.ToView(id), TURN_MS));

    public void OnStopTimers() => Send(new TimersStopped());

    public void OnGameOver() => Send(new GameEnded());

    // The room sends neither: one is a seat's own step inside OnPlayersWin, the other a deal without faces.
    public void OnPlayerWin(int id, int count)
    {
    }

    public void OnFakeDistribution(int playerId, int count)
    {
    }
}
