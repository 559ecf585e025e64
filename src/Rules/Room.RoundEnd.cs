using Durak.Engine.Timing;

namespace BaseDurak;

public sealed partial class Room
{
    private const int ROUND_END_STEP_DELAY = 1000;
    private const int AFTER_REFILL_DELAY = 100;

    // The table's cards at a round end, on their way to the defender or out of play.
    private readonly List<Card> _roundCards = new();

    /// <summary>Ends the round once no more cards may come and the defender has beaten everything or taken.</summary>
    private void TryFinishRound()
    {
        if (GameIsOver)
            GameOver();

        var noMoreCards = _table.IsFull(_defender!.CardsCount) || (SkipsIsOver && _attacker!.Pass);
        var defenderDone = DefenderPass || _table.Defended;
        if (noMoreCards && defenderDone)
        {
            LogInfo("TryFinishRound successeful");
            FinishRound();
        }
    }

    private enum RoundEndStep { Discard, Deal, NextRound, StartRound }

    // A round end is four waits in a row, one round end at a time (_finish guards it); they run as
    // one cached continuation on pooled loop waits rather than as an async method per round.
    private LoopWait.Awaiter _roundEndWait;
    private RoundEndStep _roundEndStep;
    private CancellationToken _roundEndToken;
    private IPlayer? _roundDefender;
    private bool _roundTaken;
    private Action? _onRoundEndWaited;

    /// <summary>
    /// Stops the timers at once, then step by step: the table goes out of play or to the defender,
    /// the hands are refilled, the next roles are announced and the next round starts.
    /// </summary>
    private void FinishRound()
    {
        if (_finish)
            return;
        try
        {
            StopTimers();
            _finish = true;
            _skipCount = 0;
            _roundEndToken = _cancellationTS.Token;
            WaitThen(RoundEndStep.Discard, ROUND_END_STEP_DELAY);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogRoundEndFailure(e);
        }
    }

    private void WaitThen(RoundEndStep step, double milliseconds)
    {
        _roundEndStep = step;
        _roundEndWait = Wait(milliseconds, _roundEndToken).GetAwaiter();
        _roundEndWait.UnsafeOnCompleted(_onRoundEndWaited ??= OnRoundEndWaited);
    }

    private void OnRoundEndWaited()
    {
        if (!_roundEndWait.GetResult())
            return;
        try
        {
            switch (_roundEndStep)
            {
                case RoundEndStep.Discard:
                    if (GameIsOver)
                        return;
                    ClearTable();
                    WaitThen(RoundEndStep.Deal, ROUND_END_STEP_DELAY);
                    break;
                case RoundEndStep.Deal:
                    var dealt = Distribution(false);
                    WaitThen(RoundEndStep.NextRound, dealt * Constants.OneCardDistributionDelay + AFTER_REFILL_DELAY);
                    break;
                case RoundEndStep.NextRound:
                    if (_deck.Count == 0)
                        FinishEmptyHandedSeats();
                    if (CountPlaying(withCardsOnly: false) > 1)
                    {
                        SetNextRoundRoles();
                        WaitThen(RoundEndStep.StartRound, ROUND_END_STEP_DELAY);
                    }
                    else
                    {
                        GameOver();
                    }

                    break;
                default:
                    foreach (var receiver in _roomReceivers)
                        receiver.OnStartRound();
                    _finish = false;
                    TrySetTimer();
                    break;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogRoundEndFailure(e);
        }
    }

    private void ClearTable()
    {
        LogInfo("LogicRoom FinishRound");
        var defender = _defender!;
        var taken = defender.Pass;
        _roundDefender = defender;
        _roundTaken = taken;
        var cards = _roundCards;
        cards.Clear();
        _table.Discard(cards);
        if (taken)
            defender.AddCards(cards);
        foreach (var receiver in _roomReceivers)
            receiver.OnFinishRound(!taken);
    }

    private void SetNextRoundRoles()
    {
        var defender = _roundDefender!;
        // A defender who held keeps the initiative; one who took loses its turn to attack.
        var next = !_roundTaken && !defender.Win ? defender : NextOrFirstSkipWin(defender);
        SetAttacker(next);
        _startAttacker = next;
        foreach (var player in _players)
            player.Pass = false;
        // A skip that came in during the round end must not count against the new round.
        _skipCount = 0;
        _defender = NextOrFirstSkipWin(next);
        SendRoles();
    }

    /// <summary>With the stock gone, every seat left without cards finishes; seats finishing together share one event.</summary>
    private void FinishEmptyHandedSeats()
    {
        List<int>? ids = null;
        foreach (var player in _players)
        {
            if (player.CardsCount == 0 && !player.Win)
                (ids ??= new List<int>()).Add(player.Id);
        }

        if (ids is null)
            return;
        var count = _winPlayers.Count;
        foreach (var receiver in _roomReceivers)
            receiver.OnPlayersWin(ids, count);
        foreach (var id in ids)
        {
            _winPlayers.Add(_players[id]);
            _players[id].Win = true;
        }
    }

    /// <summary>The room names no loser: the seats read it from their own record of finished seats.</summary>
    private void GameOver()
    {
        _finish = true;
        // Sent once; from here on the room takes no move (attacks are refused as in a round end).
        if (_gameOverSent)
            return;
        _gameOverSent = true;
        StopTimers();
        foreach (var receiver in _roomReceivers)
            receiver.OnGameOver();
    }
}
