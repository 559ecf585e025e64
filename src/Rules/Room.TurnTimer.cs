using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;
namespace BaseDurak;

public sealed partial class Room
{
    private const int TURN_TIMER_MS = Constants.TimeToTurn * 1000;

    private LoopWait.Awaiter _turnTimer;

    /// <summary>How long a seat has for its move before the timer moves for it; zero or less: no timer, the room waits.</summary>
    public int TurnTimeMs { get; set; } = TURN_TIMER_MS;
    private bool _turnTimerIsAttackers;
    private Action? _onTurnTimerDone;

    /// <summary>
    /// Restarts the turn timer for whoever has to act now: the attacker while the table is empty,
    /// beaten or taken, otherwise the defender. An expiry makes that seat's default move.
    /// </summary>
    private void TrySetTimer()
    {
        CloseSecondCardWindow();
        _turnTimer.Cancel();
        // A move that starts the round end must not leave a timer running through it; the next
        // round starts its own.
        if (_finish)
            return;

        _turnTimerIsAttackers = DefenderPass || _table.Defended || _table.IsEmpty;
        SendSetTimer(_turnTimerIsAttackers ? _attacker!.Id : _defender!.Id);
        // A seat may end the room while it hears of the timer; then there is none to run.
        if (_destroyed || TurnTimeMs <= 0)
            return;

        // The timer restarts after every move, so it runs as one cached continuation on a pooled
        // loop wait rather than as an async method with its own state machine and task; a restart
        // cancels that wait directly, and so does Destroy.
        _turnTimer = _tasks.Wait(TurnTimeMs).GetAwaiter();
        _turnTimer.UnsafeOnCompleted(_onTurnTimerDone ??= OnTurnTimerDone);
    }

    private void OnTurnTimerDone()
    {
        // Every replaced timer ends here too, cancelled; only the current one, run out, acts.
        if (!_turnTimer.GetResult() || _destroyed)
            return;
        try
        {
            // The seats are read again: the timer acts on whoever holds the role now.
            if (!_turnTimerIsAttackers)
                Take(_defender!.Id);
            else if (_table.IsEmpty)
                FinishRound();
            else
                Skip(_attacker!.Id);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Turn timer expiry failed");
        }
    }

    private void SendSetTimer(int id)
    {
        foreach (var receiver in _roomReceivers)
            receiver.OnSetTimer(id);
    }

    private void StopTimers()
    {
        _turnTimer.Cancel();
        CloseSecondCardWindow();
        foreach (var receiver in _roomReceivers)
            receiver.OnStopTimers();
    }
}
