using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>A game starter that leaves checking and taking the stake to the backend's "tryStartGame".</summary>
public sealed class StartGameFunction : IGameStarter
{
    private readonly LeagueSettings _leagueSettings;

    public StartGameFunction(LeagueSettings leagueSettings) => _leagueSettings = leagueSettings;

    public Task<RequestResult> TryPlay() => Server.Call(FunctionResults.TRY_START_GAME, _leagueSettings.CurrentLeague.Value.Id);
}
