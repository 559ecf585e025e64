/*
 * Takes a room's events for one seat through IRoomReceiver; the constructor keeps nothing and the
 * callbacks have empty bodies. The room calls its receivers one after another in a plain loop, so
 * work added to a callback runs before the next receiver hears the event.
 */
using BaseDurak.Shared;

namespace BaseDurak.AI;

/// <summary>The computer opponent of one seat.</summary>
public class AIRoom : IRoomReceiver
{
    public AIRoom(int id, int playersCount, IRoom room, bool transferOn, IPlayer controlledPlayer, int cheatChance, RoomContext context)
    {
    }

    public void OnPlayerShowTrump(int playerId, Card card) { }

    public void OnAttack(int playerId, Card card) { }

    public void OnDefend(int playerId, Card defendCard, Card targetCard) { }

    public void OnChangeRoles(int attackerId, int defenderId) { }

    public void OnFakeDistribution(int playerId, int count) { }

    public void OnPass(int playerId) { }

    public void OnSkip(int playerId) { }

    public void OnInitDeck(int count, Card card) { }

    public void OnTransfer(int id, Card card) { }

    public void OnFinishRound(bool beaten) { }

    public void OnPlayerWin(int id, int count) { }

    /// <summary>
    /// The room reads count before adding these ids to its finished seats: with one seat already
    /// out and two finishing together, count is 1.
    /// </summary>
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) { }

    public void OnStartRound() { }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) { }

    public void OnSetTimer(int id) { }

    public void OnStopTimers() { }

    public void OnGameOver() { }

    /// <summary>Stops the opponent for good: no move is made after this.</summary>
    public void OnDestroy() { }
}
