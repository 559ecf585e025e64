/*
 * Passes each room event for one seat through the checker on its way to that seat's receiver.
 * Every handler calls the checker with the event's kind and arguments, then the inner receiver,
 * then the checker's After with the same kind. Before therefore runs while a receiver such as
 * ScriptedPlayer still holds its old picture, and After runs once the event has been applied to
 * it. An exception from the inner receiver skips After and reaches the caller.
 */
using BaseDurak;
using BaseDurak.Shared;

namespace Durak.Simulator;

internal enum EventKind
{
    /// <summary>
    /// Zero, so it is what a field of this type holds before any event, such as ScriptedPlayer's
    /// last heard kind.
    /// </summary>
    None,
    ShowTrump,
    Attack,
    Defend,
    ChangeRoles,
    FakeDistribution,
    Pass,
    Skip,
    InitDeck,
    Transfer,
    FinishRound,
    PlayerWin,
    PlayersWin,
    StartRound,
    Distribution,
    SetTimer,
    StopTimers,
    GameOver,
}

/// <summary>Stands between the room and one seat's receiver, so the checker sees every delivery.</summary>
internal sealed class SeatProbe(int seat, IRoomReceiver inner, InvariantChecker checker) : IRoomReceiver
{
    public IRoomReceiver Inner => inner;

    public void OnPlayerShowTrump(int playerId, Card card)
    {
        checker.Before(seat, EventKind.ShowTrump, playerId, card);
        inner.OnPlayerShowTrump(playerId, card);
        checker.After(seat, EventKind.ShowTrump);
    }

    public void OnAttack(int playerId, Card card)
    {
        checker.Before(seat, EventKind.Attack, playerId, card);
        inner.OnAttack(playerId, card);
        checker.After(seat, EventKind.Attack);
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        checker.Before(seat, EventKind.Defend, playerId, defendCard, targetCard);
        inner.OnDefend(playerId, defendCard, targetCard);
        checker.After(seat, EventKind.Defend);
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        // The two defaults fill the card arguments, so the defender's seat travels in the trailing
        // number that other events use for a count.
        checker.Before(seat, EventKind.ChangeRoles, attackerId, default, default, defenderId);
        inner.OnChangeRoles(attackerId, defenderId);
        checker.After(seat, EventKind.ChangeRoles);
    }

    public void OnFakeDistribution(int playerId, int count)
    {
        checker.Before(seat, EventKind.FakeDistribution, playerId, default, default, count);
        inner.OnFakeDistribution(playerId, count);
        checker.After(seat, EventKind.FakeDistribution);
    }

    public void OnPass(int playerId)
    {
        checker.Before(seat, EventKind.Pass, playerId);
        inner.OnPass(playerId);
        checker.After(seat, EventKind.Pass);
    }

    public void OnSkip(int playerId)
    {
        checker.Before(seat, EventKind.Skip, playerId);
        inner.OnSkip(playerId);
        checker.After(seat, EventKind.Skip);
    }

    public void OnInitDeck(int count, Card card)
    {
        // No seat belongs to this event, and -1 cannot be mistaken for one because seats count
        // from 0.
        checker.Before(seat, EventKind.InitDeck, -1, card, default, count);
        inner.OnInitDeck(count, card);
        checker.After(seat, EventKind.InitDeck);
    }

    public void OnTransfer(int id, Card card)
    {
        // ScriptedPlayer handles a transfer by calling its own OnAttack, which does not come back
        // through the probe, so the checker gets one Transfer pair and no Attack.
        checker.Before(seat, EventKind.Transfer, id, card);
        inner.OnTransfer(id, card);
        checker.After(seat, EventKind.Transfer);
    }

    public void OnFinishRound(bool beaten)
    {
        // The flag is passed as a number: 1 for a beaten round, 0 for a taken one.
        checker.Before(seat, EventKind.FinishRound, -1, default, default, beaten ? 1 : 0);
        inner.OnFinishRound(beaten);
        checker.After(seat, EventKind.FinishRound);
    }

    public void OnPlayerWin(int id, int count)
    {
        checker.Before(seat, EventKind.PlayerWin, id, default, default, count);
        inner.OnPlayerWin(id, count);
        checker.After(seat, EventKind.PlayerWin);
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        // Several winners do not fit Before's single player argument, so the list has its own
        // entry point; After is the shared one.
        checker.BeforePlayersWin(seat, ids, count);
        inner.OnPlayersWin(ids, count);
        checker.After(seat, EventKind.PlayersWin);
    }

    public void OnStartRound()
    {
        checker.Before(seat, EventKind.StartRound);
        inner.OnStartRound();
        checker.After(seat, EventKind.StartRound);
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        checker.BeforeDistribution(seat, distributionCards, firstDistib);
        inner.OnDistribution(distributionCards, firstDistib);
        checker.After(seat, EventKind.Distribution);
    }

    public void OnSetTimer(int id)
    {
        checker.Before(seat, EventKind.SetTimer, id);
        // The scripted seat only schedules its move here, at least 1 ms ahead, so After runs
        // before that move is made.
        inner.OnSetTimer(id);
        checker.After(seat, EventKind.SetTimer);
    }

    public void OnStopTimers()
    {
        checker.Before(seat, EventKind.StopTimers);
        inner.OnStopTimers();
        checker.After(seat, EventKind.StopTimers);
    }

    public void OnGameOver()
    {
        checker.Before(seat, EventKind.GameOver);
        inner.OnGameOver();
        checker.After(seat, EventKind.GameOver);
    }
}
