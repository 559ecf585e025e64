using BaseDurak.Shared;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace BaseDurak.AI;

/// <summary>
/// The strong computer opponent: the same seat protocol and thinking time as <see cref="AIRoom"/>,
/// but it keeps only what its seat may know (<see cref="SeatView"/>) and chooses each move by
/// playing the game out on many deals of the cards it cannot see (<see cref="StrongSearch"/>). It
/// never looks at a hand, its own aside; it is handed none.
/// </summary>
public sealed class StrongOpponent : IRoomReceiver
{
    private const int MIN_MOVE_DELAY = 500;
    private const int MAX_MOVE_DELAY = 3500;

    private readonly IRoom _room;
    private readonly RoomContext _context;
    private readonly SeatView _view;
    private readonly Func<SeatView, Random, StrongMove> _decide;
    // The wait of the one decision being thought over; a new decision, the round's end and the end of
    // the game cancel it, which resumes its move as cancelled at once.
    private LoopWait.Awaiter _thinking;
    private bool _isThinking;
    private bool _stopped;
    private bool _afterTransfer;

    /// <param name="decide">How a move is chosen from the view; by default a <see cref="StrongSearch"/> at the table's budget.</param>
    public StrongOpponent(int id, int playersCount, IRoom room, bool transferOn, bool throwInOn, RoomContext context,
        Func<SeatView, Random, StrongMove>? decide = null)
    {
        _room = room;
        _context = context;
        _view = new SeatView(id, playersCount, transferOn, throwInOn);
        _decide = decide ?? new StrongSearch().Decide;
    }

    public int Id => _view.Seat;

    /// <summary>Everything the opponent decides from.</summary>
    public SeatView View => _view;

    public bool IsStopped => _stopped;

    /// <summary>Stops for good: no pending or later move reaches the room.</summary>
    public void OnDestroy()
    {
        _stopped = true;
        CancelThinking();
    }

    public void OnPlayerShowTrump(int playerId, Card card) => _view.ShowTrump(playerId, card);

    public void OnAttack(int playerId, Card card)
    {
        _view.Attack(playerId, card);
        Consider();
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        _view.Defend(playerId, defendCard, targetCard);
        Consider();
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        _view.ChangeRoles(attackerId, defenderId, _afterTransfer);
        _afterTransfer = false;
        Consider();
    }

    public void OnFakeDistribution(int playerId, int count) => _view.DealHidden(playerId, count);

    public void OnPass(int playerId)
    {
        _view.Take(playerId);
        Consider();
    }

    public void OnSkip(int playerId) => _view.Skip(playerId);

    public void OnInitDeck(int count, Card card) => _view.InitDeck(count, card);

    public void OnTransfer(int id, Card card)
    {
        _view.Attack(id, card);
        // Roles follow at once; until then the picture is between two defenders.
        _afterTransfer = true;
    }

    public void OnFinishRound(bool beaten) => _view.FinishRound(beaten);

    public void OnPlayerWin(int id, int count) => _view.PlayersWin([id]);

    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => _view.PlayersWin(ids);

    public void OnStartRound()
    {
        _view.StartRound();
        Consider();
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) => _view.Deal(distributionCards);

    public void OnSetTimer(int id)
    {
    }

    public void OnStopTimers()
    {
        _view.StopTimers();
        CancelThinking();
    }

    public void OnGameOver()
    {
        _view.EndGame();
        OnDestroy();
    }

    /// <summary>
    /// When the seat has a move to make, thinks for a while first; each new event starts the thinking
    /// again, and the move itself is chosen only when the thinking is over, from the picture then.
    /// </summary>
    private void Consider()
    {
        if (_stopped || !HasTurn())
            return;
        CancelThinking();
        ThinkAndMove().Forget(_context.Logger);
    }

    private bool HasTurn()
    {
        var view = _view;
        if (view.RoundEnding || view.Attacker < 0 || view.Defender < 0)
            return false;
        var table = view.Table;
        if (view.Defender == view.Seat)
            return !view.Pass(view.Seat) && !table.IsEmpty && !table.Defended;
        return view.Attacker == view.Seat && view.Count(view.Defender) > table.NotDefendedCount
            && (view.DefenderTook || table.Defended || table.IsEmpty);
    }

    private async Task ThinkAndMove()
    {
        var wait = _context.Tasks.Wait(_context.Random.Next(MIN_MOVE_DELAY, MAX_MOVE_DELAY));
        _thinking = wait.GetAwaiter();
        _isThinking = true;
        if (!await wait)
            return;
        _isThinking = false;
        if (_stopped)
            return;
        var move = _decide(_view, _context.Random);
        if (!Make(move) && !_stopped)
        {
            _context.Logger.LogWarning("Strong opponent {Seat}: the room refused {Move}", _view.Seat, move);
            Consider();
        }
    }

    /// <summary>Sends the move; false when the room refused it.</summary>
    private bool Make(StrongMove move)
    {
        var id = _view.Seat;
        switch (move.Kind)
        {
            case StrongMoveKind.Attack:
                return _room.Attack(id, move.Card);
            case StrongMoveKind.Defend:
                return _room.Defend(id, move.Card, move.Target);
            case StrongMoveKind.Transfer:
                return _room.Transfer(id, move.Card);
            case StrongMoveKind.Take:
                _room.Take(id);
                return true;
            case StrongMoveKind.Skip:
                _room.Skip(id);
                return true;
            default:
                return true;
        }
    }

    private void CancelThinking()
    {
        if (!_isThinking)
            return;
        _isThinking = false;
        _thinking.Cancel();
    }
}
