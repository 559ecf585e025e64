using System.Text.Json;
using System.Text.Json.Nodes;
using BaseDurak.UI;
using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>
/// The bound game starter: checks the coins against the current league's bet, then has the backend's
/// "tryStartGame" take the stake and record the game of the chosen seats, whose id the payouts name.
/// </summary>
public sealed class StartGameSimple : IGameStarter
{
    private readonly LeagueSettings _leagueSettings;
    private readonly UserData _userData;
    private readonly AddCoinsRequest _addCoinsRequest;
    private readonly GameSettings _gameSettings;

    public StartGameSimple(LeagueSettings leagueSettings, UserData userData, AddCoinsRequest addCoinsRequest, GameSettings gameSettings)
    {
        _leagueSettings = leagueSettings;
        _userData = userData;
        _addCoinsRequest = addCoinsRequest;
        _gameSettings = gameSettings;
    }

    public async Task<RequestResult> TryPlay()
    {
        var league = _leagueSettings.CurrentLeague.Value;
        if (_userData.Coins.Value < league.Bet)
            return RequestResult.NotEnoughCoins;
        var answer = await _addCoinsRequest.Claim(FunctionResults.TRY_START_GAME, new Dictionary<string, object?>
        {
            ["id"] = league.Id,
            ["seats"] = _gameSettings.NumberOfPlayers,
        });
        if (answer.Result == RequestResult.Ok)
            _addCoinsRequest.Server.Game.Id = answer.Answer is JsonObject obj && obj["game"] is JsonValue id && id.GetValueKind() == JsonValueKind.String ? id.GetValue<string>() : null;
        return answer.Result;
    }
}
