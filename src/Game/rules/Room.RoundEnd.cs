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
            FinishRound().Forget(_logger);
        }
    }

    private async Task FinishRound()
    {
        if (finish)
            return;
        StopTimers();
        finish = true;
        _skipCount = 0;
        var ct = _cancellationTS.Token;

        if (!await Wait(ROUND_END_STEP_DELAY, ct) || GameIsOver)
            return;
        LogInfo("LogicRoom FinishRound");
        var defender = _defender!;
        var taken = defender.Pass;
        var cards = _roundCards;
        cards.Clear();
        _table.Discard(cards);
        if (taken)
            defender.AddCards(cards);
        foreach (var receiver in _roomReceivers)
            receiver.OnFinishRound(!taken);

        if (!await Wait(ROUND_END_STEP_DELAY, ct))
            return;
        var dealt = Distribution(false);
        if (!await Wait(dealt * Constants.OneCardDistributionDelay + AFTER_REFILL_DELAY, ct))
            return;

        if (_deck.Count == 0)
            FinishEmptyHandedSeats();

        if (CountPlaying(withCardsOnly: false) > 1)
        {
            // A defender who held keeps the initiative; one who took loses its turn to attack.
            var next = !taken && !defender.Win ? defender : NextOrFirstSkipWin(defender);
            SetAttacker(next);
            _startAttacker = next;
            foreach (var player in _players)
                player.Pass = false;
            // A skip that came in during the round end must not count against the new round.
            _skipCount = 0;
            _defender = NextOrFirstSkipWin(next);
            SendRoles();

            if (!await Wait(ROUND_END_STEP_DELAY, ct))
                return;
            foreach (var receiver in _roomReceivers)
                receiver.OnStartRound();
            finish = false;
            TrySetTimer();
        }
        else
        {
            GameOver();
        }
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
        finish = true;
        // Sent once; from here on the room takes no move (attacks are refused as in a round end).
        if (_gameOverSent)
            return;
        _gameOverSent = true;
        StopTimers();
        foreach (var receiver in _roomReceivers)
            receiver.OnGameOver();
    }
}
