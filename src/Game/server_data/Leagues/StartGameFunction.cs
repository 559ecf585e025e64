using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>A game starter that leaves checking and taking the stake to the backend's "tryStartGame".</summary>
public sealed class StartGameFunction : IGameStarter
{
    private readonly Server _server;
    private readonly LeagueSettings _leagueSettings;

    public StartGameFunction(Server server, LeagueSettings leagueSettings)
    {
        _server = server;
        _leagueSettings = leagueSettings;
    }

    public Task<RequestResult> TryPlay() => _server.Call(FunctionResults.TRY_START_GAME, _leagueSettings.CurrentLeague.Value.Id);
}
