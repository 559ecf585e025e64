using Durak.Engine.Timing;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace BaseDurak.UI;

// The end of a round, the finishers and the loser, and the end of the game.
public sealed partial class UIRoom
{
    /// <summary>Milliseconds from the last finisher to the loser's announcement, and from the game's end to the sweep.</summary>
    public const int GAME_END_DELAY = 1200;

    // From the room's game over on, the sweep empties the loser's hand view while the room keeps the hand.
    private bool _gameEnded;

    public void OnFinishRound(bool beaten)
    {
        if (_addCardsCount >= 3)
            Report(QuestType.Add3CardInOneTurn);
        RoundIsEnd = true;
        _addCardsCount = 0;
        Scene?.Logger.LogInformation("OnFinishRound");
        SetTransfer(false, false);

        var cards = RequireTable().Discard();
        var defender = Defender;
        if (beaten || defender is null)
        {
            foreach (var card in cards)
                FlyToDiscard(card);
            _soundsPlayer.PlayDiscardPile();
            if (defender is not null)
                RaisePlayerBeat(defender);
        }
        else
        {
            _soundsPlayer.PlayDrawFromTable();
            TakeAll(cards, defender).Forget(Scene?.Logger);
            RaisePlayerTake(defender);
        }

        foreach (var seat in Seats)
        {
            seat.SetRole(Role.None);
            seat.SetTextStatus(seat.Win ? TextStatus.Win : TextStatus.None);
        }

        Attacker = null;
        Defender = null;
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        var counter = count;
        foreach (var id in ids)
        {
            counter++;
            OnPlayerWin(id, counter);
        }

        RaisePlayersWin(ids.Select(Seat).ToList(), counter, false);
    }

    /// <summary>One seat finished with place <paramref name="count"/>; when one seat is left, it is named the loser a moment later.</summary>
    public void OnPlayerWin(int id, int count)
    {
        var seat = Seat(id);
        seat.SetTextStatus(TextStatus.Win);
        WinsCount = count;
        RaisePlayerWin(seat, count, false);
        if (IsHuman(seat) && WinsCount == 1)
        {
            Report(QuestType.N1Win);
            Report(QuestType.N1Win2);
        }

        if (WinsCount + 1 == _playersCount)
            AnnounceLoser(count + 1).Forget(Scene?.Logger);
        else if (IsHuman(seat))
            Report(QuestType.Win3InRow);
    }

    public void OnGameOver()
    {
        _gameEnded = true;
        foreach (var seat in Seats)
        {
            seat.SetRole(Role.None);
            if (!seat.Win)
                seat.SetTextStatus(TextStatus.None);
        }

        Attacker = null;
        Defender = null;
        SweepTable().Forget(Scene?.Logger);
    }

    /// <summary>The first seat of the game that has not finished, or null when all have.</summary>
    private UIPlayer? FindLoser() => Seats.FirstOrDefault(s => s.Object.ActiveSelf && !s.Win);

    private async Task AnnounceLoser(int place)
    {
        var token = _gameToken;
        _runningRoutines++;
        try
        {
            if (!await Tasks.Wait(GAME_END_DELAY, token))
                return;
            // Seats that went out together with the last finisher are marked by now: then no one lost.
            if (FindLoser() is not { } loser)
                return;
            if (IsHuman(loser))
                ReportFail(QuestType.Win3InRow);
            loser.Avatar.ShowHat();
            RaisePlayerWin(loser, place, true);
            RaisePlayersWin([loser], place, true);
        }
        finally
        {
            _runningRoutines--;
        }
    }

    /// <summary>The table's cards and the loser's hand go to the discard pile, all at once.</summary>
    private async Task SweepTable()
    {
        var token = _gameToken;
        _runningRoutines++;
        try
        {
            if (!await Tasks.Wait(GAME_END_DELAY, token))
                return;
            _soundsPlayer.PlayEndGameDiscard();
            foreach (var card in RequireTable().Discard())
                FlyToDiscard(card);
            if (FindLoser() is not { } loser)
                return;
            while (loser.Hand.DrawCard() is { } card)
                FlyToDiscard(card);
        }
        finally
        {
            _runningRoutines--;
        }
    }

    /// <summary>Face down to the discard pile, destroyed as it lands.</summary>
    private void FlyToDiscard(UICard card)
    {
        card.SetToBack();
        if (_discardPile is null)
        {
            card.Object.Destroy();
            return;
        }

        _looseCards.Add(card);
        card.GoToTransform(_discardPile, 0, 1, 0, () =>
        {
            _looseCards.Remove(card);
            card.Object.Destroy();
        });
    }
}
