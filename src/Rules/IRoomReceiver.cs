using BaseDurak.Shared;

namespace BaseDurak;

/// <summary>
/// What the room tells every seat. Calls arrive synchronously on the loop, seat by seat; cards have
/// already moved when the event reporting the move arrives. Handlers must not call back into the room.
/// </summary>
public interface IRoomReceiver
{
    void OnPlayerShowTrump(int playerId, Card card);

    void OnAttack(int playerId, Card card);

    void OnDefend(int playerId, Card defendCard, Card targetCard);

    void OnChangeRoles(int attackerId, int defenderId);

    void OnFakeDistribution(int playerId, int count);

    void OnPass(int playerId);

    void OnSkip(int playerId);

    void OnInitDeck(int count, Card card);

    void OnTransfer(int id, Card card);

    void OnFinishRound(bool beaten);

    void OnPlayerWin(int id, int count);

    /// <summary><paramref name="count"/> seats finished earlier; the k-th of <paramref name="ids"/> takes place count + k.</summary>
    void OnPlayersWin(IReadOnlyList<int> ids, int count);

    void OnStartRound();

    void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib);

    void OnSetTimer(int id);

    void OnStopTimers();

    void OnGameOver();
}
