using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Online;

/// <summary>
/// A person's seat: hears the room as that seat and tells its client only what the seat may know,
/// with the seats turned to the client's view. The faces of other seats' dealt cards, which the
/// room's deals carry, stop here (the stand-in reads none either). While the person is away, the
/// seat's first expired turn hands it to the stand-in until the person is back.
/// </summary>
internal sealed class HumanSeat : IRoomReceiver
{
    private const int TURN_MS = Constants.TimeToTurn * 1000;

    private readonly ILoopClock _clock;
    private readonly ILogger _logger;

    public HumanSeat(int seat, SeatPicture picture, ILoopClock clock, ILogger logger)
    {
        _logger = logger;
        Seat = seat;
        Turn = new SeatTurn(seat, picture.Players);
        Picture = picture;
        _clock = clock;
    }

    public int Seat { get; }
    public SeatTurn Turn { get; }
    public SeatPicture Picture { get; }
    public ITableClient? Client { get; set; }

    /// <summary>Told, by one person's seat of the table, which room seats went out together and when the game ended.</summary>
    public Action<IReadOnlyList<int>>? Finished { get; set; }

    public Action? Ended { get; set; }

    /// <summary>How many phrases and emotions the seat may still send the others now.</summary>
    public ReactionGate Reactions { get; } = new();

    /// <summary>Hears the room as this seat, to play it for an absent person.</summary>
    public StandIn? StandIn { get; set; }

    /// <summary>A move of the seat's own client is being judged: what the room answers is not a timer's doing.</summary>
    public bool InMove { get; set; }

    private double _timerSetAt = double.NaN;
    private bool _timerIsMine;

    // Set when the room accepts this seat's take or skip: those moves answer with an event, not a value.
    public bool Took { get; set; }
    public bool Skipped { get; set; }

    private IRoomReceiver? Shadow => StandIn?.Opponent;

    /// <summary>The room moved for the seat on its own (only a turn timer does): an absent person's seat goes to the stand-in.</summary>
    private void MovedByTimer()
    {
        if (!InMove && Client is null && StandIn is { Active: false } standIn)
            standIn.Active = true;
    }

    public void Send(TableMessage message)
    {
        Picture.Apply(message, _clock.NowMs);
        if (Client is not { } client)
            return;
        try
        {
            client.Send(message);
        }
        catch (Exception e)
        {
            // A client that fails is a dropped line: the room's broadcast must go on to the other seats.
            _logger.LogWarning(e, "Seat {Seat}: the client failed to take a message and is disconnected", Seat);
            Client = null;
        }
    }

    public void OnInitDeck(int count, Card card)
    {
        Shadow?.OnInitDeck(count, card);
        Send(new DeckInitialised(count, card));
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        Shadow?.OnDistribution(distributionCards, firstDistib);
        var packs = new DealtPack[distributionCards.Count];
        for (var i = 0; i < packs.Length; i++)
        {
            var pack = distributionCards[i];
            var own = pack.PlayerId == Seat;
            packs[i] = new DealtPack(Turn.ToView(pack.PlayerId), pack.Cards.Count, own ? pack.Cards.ToArray() : null);
        }

        Send(new CardsDealt(firstDistib, packs));
    }

    public void OnPlayerShowTrump(int playerId, Card card)
    {
        Shadow?.OnPlayerShowTrump(playerId, card);
        Send(new TrumpShown(Turn.ToView(playerId), card));
    }

    public void OnAttack(int playerId, Card card)
    {
        Shadow?.OnAttack(playerId, card);
        Send(new CardAttacked(Turn.ToView(playerId), card));
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        Shadow?.OnDefend(playerId, defendCard, targetCard);
        Send(new CardDefended(Turn.ToView(playerId), defendCard, targetCard));
    }

    public void OnTransfer(int id, Card card)
    {
        Shadow?.OnTransfer(id, card);
        Send(new CardTransferred(Turn.ToView(id), card));
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        Shadow?.OnChangeRoles(attackerId, defenderId);
        Send(new RolesChanged(Turn.ToView(attackerId), Turn.ToView(defenderId)));
    }

    public void OnPass(int playerId)
    {
        Took |= playerId == Seat;
        if (playerId == Seat)
            MovedByTimer();
        Shadow?.OnPass(playerId);
        Send(new SeatTook(Turn.ToView(playerId)));
    }

    public void OnSkip(int playerId)
    {
        Skipped |= playerId == Seat;
        if (playerId == Seat)
            MovedByTimer();
        Shadow?.OnSkip(playerId);
        Send(new SeatSkipped(Turn.ToView(playerId)));
    }

    public void OnFinishRound(bool beaten)
    {
        Shadow?.OnFinishRound(beaten);
        Send(new RoundFinished(beaten));
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        Shadow?.OnPlayersWin(ids, count);
        Finished?.Invoke(ids.ToArray());
        Send(new SeatsFinished(Turn.ToView(ids), count));
    }

    public void OnStartRound()
    {
        Shadow?.OnStartRound();
        Send(new RoundStarted());
    }

    public void OnSetTimer(int id)
    {
        _timerIsMine = id == Seat;
        _timerSetAt = _clock.NowMs;
        Shadow?.OnSetTimer(id);
        Send(new TimerSet(Turn.ToView(id), TURN_MS));
    }

    public void OnStopTimers()
    {
        // The attacker's timer run out on an empty table ends the round: that too is a turn missed.
        if (_timerIsMine && _clock.NowMs - _timerSetAt >= TURN_MS)
            MovedByTimer();
        _timerIsMine = false;
        Shadow?.OnStopTimers();
        Send(new TimersStopped());
    }

    public void OnGameOver()
    {
        Shadow?.OnGameOver();
        Send(new GameEnded());
        Ended?.Invoke();
    }

    // The room sends neither: one is a seat's own step inside OnPlayersWin, the other a deal without faces.
    public void OnPlayerWin(int id, int count)
    {
    }

    public void OnFakeDistribution(int playerId, int count)
    {
    }
}
