using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.TableUi;

/// <summary>What the fixtures that deal through the real presenter share: a room context for each game.</summary>
internal static class PresenterGames
{
    /// <summary>
    /// Each game gets its own draws from <paramref name="seed"/>, the same on every run; the prepared stock
    /// <paramref name="deck"/> if given; silent seats for the test to move unless computer opponents play.
    /// </summary>
    public static Func<RoomContext> Contexts(TaskService tasks, ILogger log, int seed, IReadOnlyList<Card>? deck, bool ai)
    {
        var game = 0;
        return () =>
        {
            var context = new RoomContext(tasks, log, new Random(seed * 1000 + game++));
            if (deck is not null)
                context = context with { PreparedDeck = deck };
            if (!ai)
                context = context with { SeatReceiverFactory = (_, _) => new SilentSeat() };
            return context;
        };
    }
}

/// <summary>A seat that hears the room and says nothing: the test moves for it.</summary>
internal sealed class SilentSeat : IRoomReceiver
{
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
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) { }
    public void OnStartRound() { }
    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) { }
    public void OnSetTimer(int id) { }
    public void OnStopTimers() { }
    public void OnGameOver() { }
}
