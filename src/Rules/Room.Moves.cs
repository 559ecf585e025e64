using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace BaseDurak;

public sealed partial class Room
{
    private const int SECOND_CARD_DELAY = 3000;

    private bool DefenderPass => _defender is { Pass: true };

    /// <summary>Attacking is over for this round: at once without throw-ins, else once every other active seat has skipped.</summary>
    private bool SkipsIsOver => !ThrowInOn || _skipCount >= CountPlaying(withCardsOnly: true) - 1;

    private bool GameIsOver => CountPlaying(withCardsOnly: false) < 2;

    public bool Attack(int playerId, Card card) => Attack(playerId, card, false);

    public bool Attack(int playerId, Card card, bool isFirstGame)
    {
        if (_destroyed)
            return false;
        if (isFirstGame)
        {
            // The scripted first game only shows the chosen card back to the human.
            _roomReceivers[0].OnPlayerShowTrump(playerId, card);
            return true;
        }

        if (_attacker is null || playerId != _attacker.Id)
        {
            LogNotAttacker(playerId);
            return false;
        }

        var attacker = _attacker;
        if (_table.IsFull(_defender!.CardsCount))
        {
            LogTableFull();
            return false;
        }

        if (_finish)
        {
            LogRoundFinished();
            return false;
        }

        if (!_table.IsValidAttack(attacker.Cards, card))
        {
            LogNotValidAttack(card);
            return false;
        }

        attacker.PlayCard(card);
        _table.AddAttack(card);

        if (HoldsBackFor(playerId) && HoldsValue(attacker, card.Value))
        {
            HoldBackAttack(playerId, card);
            return true;
        }

        CloseSecondCardWindow();
        foreach (var receiver in _roomReceivers)
            receiver.OnAttack(playerId, card);
        if (attacker.CardsCount == 0)
            Skip(attacker.Id);
        TrySetTimer();
        TryFinishRound();
        return true;
    }

    public bool Defend(int playerId, Card card, Card targetCard)
    {
        // Nothing may change the table once its round end has begun: the outcome is already decided.
        if (_destroyed || _gameOverSent || _finish)
            return false;
        // A defender that took has given the round up: its cards go with the table, and an online seat
        // is another program that must not lay a card the round has already lost.
        if (_defender is { Pass: true } && playerId == _defender.Id)
            return false;
        if (_defender is { } defender && playerId == defender.Id && !_table.FullDefended(defender))
        {
            if (!_table.IsValidDefendPair(defender.Cards, card, targetCard, _trump.Suit))
                return false;
            defender.PlayCard(card);
            _table.AddDefend(card, targetCard);
            // A card seat 0 still holds back must reach the other seats before its defence does.
            if (_attackCardsPull.Contains(targetCard))
                CloseSecondCardWindow();
            foreach (var receiver in _roomReceivers)
                receiver.OnDefend(playerId, card, targetCard);
            TrySetTimer();
            TryFinishRound();
            return true;
        }

        LogNotDefender(playerId);
        return false;
    }

    /// <summary>The defender gives up; the attackers may still throw in while the table is not full.</summary>
    public void Take(int id)
    {
        // A take during the round end would turn a beaten round into a taken one after the fact.
        if (_destroyed || _finish || _defender is not { } defender || id != defender.Id || defender.Pass)
            return;
        foreach (var receiver in _roomReceivers)
            receiver.OnPass(id);
        defender.Pass = true;
        TrySetTimer();
        TryFinishRound();
    }

    /// <summary>The defender lays a card of the attacked value and passes the defence on to the next seat.</summary>
    public bool Transfer(int id, Card card)
    {
        // A defender that took passes nothing on, as it defends no more.
        if (_destroyed || _finish || _defender is not { } defender || id != defender.Id || defender.Pass
            || !_table.IsValidTransfer(defender.Cards, card))
            return false;
        // With no other seat holding cards the defence would come back to the transferring seat itself.
        var next = NextOrFirstSkipWin(defender);
        if (next == defender)
            return false;
        defender.PlayCard(card);
        _table.AddAttack(card);
        foreach (var receiver in _roomReceivers)
            receiver.OnTransfer(id, card);
        SetRoles(defender, next);
        // A seat that skipped as an attacker and now defends has not taken.
        next.Pass = false;
        TrySetTimer();
        TryFinishRound();
        return true;
    }

    /// <summary>The attacker stops attacking; with throw-ins the attack goes on to the next seat.</summary>
    public void Skip(int playerId)
    {
        // A skip during the round end would count towards the next round's skips.
        if (_destroyed || _finish || _attacker is not { } attacker || (playerId != attacker.Id && !attacker.Pass))
            return;
        if ((uint)playerId >= (uint)_playersCount)
            return;
        // The defender's Pass means it took: its skip would take the table without a Take.
        if (playerId == _defender?.Id)
            return;
        _skipCount++;
        _players[playerId].Pass = true;
        foreach (var receiver in _roomReceivers)
            receiver.OnSkip(playerId);

        if (SkipsIsOver)
        {
            LogInfo("FinishRound SkipsIsOver");
            if ((_table.Defended || DefenderPass) && !GameIsOver)
                FinishRound();
            return;
        }

        SkipToNextAttacker();
        SendRoles();
        TrySetTimer();
    }

    public void Dispose() => Destroy();

    public void Destroy()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        foreach (var source in new[] { _cancellationTS, _secondCardCTS })
        {
            source.Cancel();
            source.Dispose();
        }

        _turnTimer.Cancel();

        for (var id = 1; id < _roomReceivers.Count; id++)
        {
            if (_roomReceivers[id] is AI.AIRoom opponent)
                opponent.OnDestroy();
            else if (_roomReceivers[id] is AI.StrongOpponent strong)
                strong.OnDestroy();
        }
    }

    private void SkipToNextAttacker()
    {
        _attacker = NextOrFirstSkipWinAndEmpty(_attacker!);
        if (_attacker == _defender)
            _attacker = NextOrFirstSkipWinAndEmpty(_attacker);
    }

    private static bool HoldsValue(IPlayer player, CardValue value)
    {
        var cards = player.Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Value == value)
                return true;
        }

        return false;
    }

    /// <summary>
    /// The human may lay several cards of one value before the opponents react: the human's seat sees
    /// each card at once, the other seats when the window closes.
    /// </summary>
    private void HoldBackAttack(int seat, Card card)
    {
        _heldBackSeat = seat;
        _roomReceivers[seat].OnAttack(seat, card);
        // A window already open closes without delivering; its cards stay collected.
        _secondCardWait.Cancel();
        _attackCardsPull.Add(card);
        _secondCardWindowStarted = true;
        _secondCardWait = Wait(SECOND_CARD_DELAY, _secondCardCTS.Token).GetAwaiter();
        _secondCardWait.UnsafeOnCompleted(_onSecondCardWaited ??= OnSecondCardWaited);
    }

    // The window restarts with every held-back card: one cached continuation, cancelled directly.
    private LoopWait.Awaiter _secondCardWait;
    private Action? _onSecondCardWaited;

    private void OnSecondCardWaited()
    {
        if (!_secondCardWait.GetResult())
            return;
        try
        {
            SendHeldBackAttacks();
            TrySetTimer();
            TryFinishRound();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _logger.LogError(e, "Second card window failed");
        }
    }

    /// <summary>Closes the window early, handing its cards to the other seats so every seat sees the whole table.</summary>
    private void CloseSecondCardWindow()
    {
        if (_secondCardWindowStarted)
        {
            _secondCardWait.Cancel();
            _secondCardWindowStarted = false;
        }

        SendHeldBackAttacks();
    }

    private void SendHeldBackAttacks()
    {
        if (_attackCardsPull.Count == 0)
            return;
        for (var id = 0; id < _roomReceivers.Count; id++)
        {
            if (id == _heldBackSeat)
                continue;
            var receiver = _roomReceivers[id];
            foreach (var card in _attackCardsPull)
                receiver.OnAttack(_heldBackSeat, card);
        }

        _attackCardsPull.Clear();
    }

    private int CountPlaying(bool withCardsOnly)
    {
        var count = 0;
        foreach (var player in _players)
        {
            if (!player.Win && (!withCardsOnly || player.CardsCount > 0))
                count++;
        }

        return count;
    }
}
