/*
 * Forwards the room's events for one seat to whichever receiver Target holds at that moment.
 * OnlineTable builds it with the person's seat 0, or with null, and passes it to the Room
 * constructor; for a computer seat it then sets Target to an opponent made with that room. Target
 * must be set before the first event arrives.
 */
using BaseDurak;
using BaseDurak.Shared;

namespace Durak.Online;

/// <summary>
/// A receiver whose target is set once the room exists: a computer opponent needs its room, and the
/// room needs the receiver of seat 0 before it exists.
/// </summary>
internal sealed class SeatRelay : IRoomReceiver
{
    /// <summary>
    /// Null only between construction and the making of a computer opponent for seat 0.
    /// </summary>
    public IRoomReceiver? Target { get; set; }

    /// <summary>
    /// Read anew on each event, so a later Target takes effect at once; an event without one throws
    /// instead of being lost.
    /// </summary>
    private IRoomReceiver T => Target ?? throw new InvalidOperationException("The seat has no receiver yet.");

    /// <summary>
    /// Calls go straight through, so the room continues only when the target returns, and an
    /// exception from it reaches the room.
    /// </summary>
    public void OnPlayerShowTrump(int playerId, Card card) => T.OnPlayerShowTrump(playerId, card);
    public void OnAttack(int playerId, Card card) => T.OnAttack(playerId, card);
    public void OnDefend(int playerId, Card defendCard, Card targetCard) => T.OnDefend(playerId, defendCard, targetCard);
    public void OnChangeRoles(int attackerId, int defenderId) => T.OnChangeRoles(attackerId, defenderId);
    public void OnFakeDistribution(int playerId, int count) => T.OnFakeDistribution(playerId, count);
    public void OnPass(int playerId) => T.OnPass(playerId);
    public void OnSkip(int playerId) => T.OnSkip(playerId);
    public void OnInitDeck(int count, Card card) => T.OnInitDeck(count, card);
    public void OnTransfer(int id, Card card) => T.OnTransfer(id, card);
    public void OnFinishRound(bool beaten) => T.OnFinishRound(beaten);
    public void OnPlayerWin(int id, int count) => T.OnPlayerWin(id, count);
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => T.OnPlayersWin(ids, count);
    public void OnStartRound() => T.OnStartRound();
    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) => T.OnDistribution(distributionCards, firstDistib);
    public void OnSetTimer(int id) => T.OnSetTimer(id);
    public void OnStopTimers() => T.OnStopTimers();
    public void OnGameOver() => T.OnGameOver();
}
