using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace BaseDurak.UI;

// Seat 0's events that change roles, statuses, timers and the cards on the table. Deals are in
// UIRoom.Deal.cs, round and game ends in UIRoom.Round.cs.
public sealed partial class UIRoom
{
    public void OnChangeRoles(int attackerId, int defenderId)
    {
        foreach (var seat in Seats)
        {
            if (seat.Id != attackerId && seat.Id != defenderId)
                seat.SetRole(Role.None);
        }

        if (Attacker is null || Attacker.Id != attackerId)
            OnChangeAttacker(attackerId);
        if (Defender is null || Defender.Id != defenderId)
            OnChangeDefender(defenderId);
    }

    public void OnChangeAttacker(int id)
    {
        Log("ChangeAttacker {Id}", id);
        var seat = Seat(id);
        Attacker = seat;
        seat.SetRole(Role.Attacker);
        seat.SetTextStatus(TextStatus.None);
    }

    public void OnChangeDefender(int id)
    {
        Log("ChangeDefender {Id}", id);
        var seat = Seat(id);
        Defender = seat;
        seat.SetRole(Role.Defender);
        if (IsHuman(seat))
            TryOfferTransfer();
    }

    public void OnAttack(int playerId, Card card) => OnAttack(playerId, card, false);

    /// <summary>An attack, a throw-in or (with <paramref name="transfer"/>) a transfer card laid on the first free place.</summary>
    public void OnAttack(int playerId, Card card, bool transfer)
    {
        var seat = Seat(playerId);
        var table = RequireTable();
        _soundsPlayer.PlayOpponentAttack();
        var wasEmpty = table.IsEmpty;
        if (!wasEmpty && !transfer)
            RaisePlayerAdditionalAttack(seat);

        table.AddAttack(TakeFromHand(seat, card));
        if (wasEmpty && IsHuman(Defender))
            TryOfferTransfer();

        if (IsHuman(seat) && !IsHuman(Defender))
        {
            Report(QuestType.AddCard);
            if (card.Suit == Trump)
                Report(QuestType.AddTrump);
            _addCardsCount++;
        }
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        _soundsPlayer.PlayBeat();
        Log("Defend card {Card}", defendCard.ToString());
        Log("Defend playerId {Id}", playerId);
        if (IsHuman(Defender))
        {
            SetTransfer(false, false);
            Report(QuestType.Defend);
            if (targetCard.Value == CardValue.Jack)
                Report(QuestType.DefendJack);
        }

        var seat = Seat(playerId);
        RequireTable().AddDefend(TakeFromHand(seat, defendCard), targetCard);
    }

    public void OnTransfer(int id, Card card)
    {
        var seat = Seat(id);
        if (IsHuman(seat))
        {
            // Counted before the transfer card joins the table.
            var undefended = RequireTable().Table.NotDefendedCount;
            SetTransfer(false, false);
            seat.AfterTransfer = true;
            Report(QuestType.Transfer);
            if (undefended == 3)
                Report(QuestType.Transfer3);
        }

        RaisePlayerTransfer(seat);
        OnAttack(id, card, true);
    }

    public void OnPass(int playerId)
    {
        NoteTimeRanOut(Seat(playerId));
        Seat(playerId).SetTextStatus(TextStatus.Take);
        // A seat that took passes nothing on either: the offered transfer goes with its defence.
        if (IsHuman(Seat(playerId)) && TransferAvaliable)
            SetTransfer(false, true);
    }

    public void OnSkip(int playerId)
    {
        NoteTimeRanOut(Seat(playerId));
        Seat(playerId).SetTextStatus(TextStatus.Beaten);
    }

    /// <summary>The human's turn timer ran out and the room made the move: the table says so.</summary>
    public event Action? TimeRanOut;

    private void NoteTimeRanOut(UIPlayer seat)
    {
        if (IsHuman(seat) && seat.Avatar.TakeTimerRanOut())
            TimeRanOut?.Invoke();
    }

    public void OnStartRound()
    {
        RoundIsEnd = false;
        RaiseStartRound();
    }

    public void OnSetTimer(int id)
    {
        foreach (var seat in Seats)
        {
            // With the timer off the room waits for the seat, and no ring runs.
            if (seat.Id == id && _gameSettings is not { TurnTime: <= 0 })
                seat.Avatar.SetTimer(_gameSettings.TurnTime, IsHuman(seat) ? () => _soundsPlayer.PlayTimerTick() : null);
            else
                seat.Avatar.StopTimer();
        }
    }

    public void OnStopTimers()
    {
        // An empty table whose attacker let the timer run out goes to its round end from here.
        if (_controlledPlayer is { } human && Seats.Contains(human))
            NoteTimeRanOut(human);
        foreach (var seat in Seats)
            seat.Avatar.StopTimer();
    }

    /// <summary>Face-down placeholders; the room never sends this.</summary>
    public void OnFakeDistribution(int playerId, int count) => Seat(playerId).Hand.FakeAdd(count);

    /// <summary>
    /// Offered when the human defends, the seat after the human can take more cards than lie
    /// unanswered, and the human holds a card that transfers the table.
    /// </summary>
    private void TryOfferTransfer()
    {
        var human = _controlledPlayer;
        if (human is null || !IsHuman(Defender) || _table is null)
            return;
        var next = GetNextPlayer(human);
        if (next == human || next.CardsCount <= _table.Table.NotDefendedCount)
            return;
        if (_table.Table.GetValidTransfers(human.Hand.Cards).Any())
            SetTransfer(true, true);
    }

    /// <summary>The card leaving a seat's hand; an opponent's random back turns into it.</summary>
    private UICard TakeFromHand(UIPlayer seat, Card card)
    {
        if (seat.Hand.DrawCard(card) is { } played)
            return played;
        // The room is the authority: a view that lost track still shows the card, and throwing here
        // would cut the room's broadcast short for the seats after this one.
        Scene?.Logger.LogWarning("Seat {Id}'s hand view has no {Card} to play", seat.Id, card.ToString());
        seat.Hand.FakeAdd(card);
        return seat.Hand.DrawCard(card)!;
    }

    private UITable RequireTable() => _table ?? throw new InvalidOperationException("UIRoom.Construct was not called.");

    private void Log(string message, object arg)
    {
        var logger = Scene?.Logger;
        if (logger is not null && logger.IsEnabled(LogLevel.Information))
            logger.LogInformation(message, arg);
    }
}
