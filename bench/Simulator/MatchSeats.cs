/*
 * Names the kinds of player and wraps a seat in both directions: MatchReferee carries its moves
 * into the room, GameOverTap carries the room's events back to it. The two share the referee's
 * GameOver flag, which the tap sets and which decides how the referee counts later moves. The
 * referee's Room must be set before the first move, or that move throws.
 */
using BaseDurak;

namespace Durak.Simulator;

/// <summary>The kinds of computer player a head-to-head seats.</summary>
internal enum PlayerKind
{
    Written,
    Strong,
}

/// <summary>
/// Stands between one seat and the room: passes every move on, and counts the moves the room refuses
/// and any move made after the game ended. Seat 0's relay exists before its room does.
/// </summary>
internal sealed class MatchReferee(int seat) : IRoom
{
    public Room? Room { get; set; }
    public int Refused { get; private set; }
    public int AfterEnd { get; private set; }
    public bool GameOver { get; set; }

    private Room Target => Room ?? throw new InvalidOperationException("the referee has no room yet");

    public bool Attack(int playerId, Card card) => Judge(Target.Attack(playerId, card));

    public bool Defend(int playerId, Card card, Card targetCard) => Judge(Target.Defend(playerId, card, targetCard));

    public void Take(int id)
    {
        var room = Target;
        // Take returns nothing, so the verdict is worked out from the room's state, and before the
        // call, which may change that state. Only a defender who has not passed is accepted: with
        // seat 2 defending, Take(1) counts as refused, though it is still forwarded.
        Judge(room.Defender is { } defender && defender.Id == id && !defender.Pass);
        room.Take(id);
    }

    public bool Transfer(int id, Card card) => Judge(Target.Transfer(id, card));

    public void Skip(int playerId)
    {
        var room = Target;
        // Judged before the call, as in Take. The attacker may skip at any time, another seat only
        // once the attacker has passed: while seat 0 attacks and has not passed, Skip(2) counts as
        // refused.
        Judge(room.Attacker is { } attacker && (attacker.Id == playerId || attacker.Pass));
        room.Skip(playerId);
    }

    public void Destroy() => Target.Destroy();

    /// <summary>
    /// Counts a move at most once: after the end it goes to AfterEnd even if the room refused it,
    /// so Refused covers only the running game. The room's answer is returned unchanged.
    /// </summary>
    private bool Judge(bool accepted)
    {
        if (GameOver)
            AfterEnd++;
        else if (!accepted)
            Refused++;
        return accepted;
    }

    public override string ToString() => $"seat {seat}";
}

/// <summary>Tells the referee when its seat heard the end of the game.</summary>
internal sealed class GameOverTap(IRoomReceiver inner, MatchReferee referee) : IRoomReceiver
{
    public IRoomReceiver Inner => inner;
    public void OnPlayerShowTrump(int playerId, Card card) => inner.OnPlayerShowTrump(playerId, card);
    public void OnAttack(int playerId, Card card) => inner.OnAttack(playerId, card);
    public void OnDefend(int playerId, Card defendCard, Card targetCard) => inner.OnDefend(playerId, defendCard, targetCard);
    public void OnChangeRoles(int attackerId, int defenderId) => inner.OnChangeRoles(attackerId, defenderId);
    public void OnFakeDistribution(int playerId, int count) => inner.OnFakeDistribution(playerId, count);
    public void OnPass(int playerId) => inner.OnPass(playerId);
    public void OnSkip(int playerId) => inner.OnSkip(playerId);
    public void OnInitDeck(int count, Card card) => inner.OnInitDeck(count, card);
    public void OnTransfer(int id, Card card) => inner.OnTransfer(id, card);
    public void OnFinishRound(bool beaten) => inner.OnFinishRound(beaten);
    public void OnPlayerWin(int id, int count) => inner.OnPlayerWin(id, count);
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => inner.OnPlayersWin(ids, count);
    public void OnStartRound() => inner.OnStartRound();
    public void OnDistribution(IReadOnlyList<BaseDurak.Shared.DistributionPack> distributionCards, bool firstDistib) =>
        inner.OnDistribution(distributionCards, firstDistib);
    public void OnSetTimer(int id) => inner.OnSetTimer(id);
    public void OnStopTimers() => inner.OnStopTimers();

    public void OnGameOver()
    {
        // Set before the seat hears of the end, so that a move it makes from inside its own
        // OnGameOver already counts as late.
        referee.GameOver = true;
        inner.OnGameOver();
    }
}
