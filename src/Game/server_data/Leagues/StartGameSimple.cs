/*
 * Compares the player's coin balance with the current league's bet and, if it suffices, sends the
 * bet as a negative amount through AddCoinsRequest, whose result decides whether the table starts.
 */
namespace Durak.Game.ServerData;

/// <summary>The bound game starter: checks the coins and takes the current league's bet.</summary>
public sealed class StartGameSimple : IGameStarter
{
    private readonly LeagueSettings _leagueSettings;
    private readonly UserData _userData;
    private readonly AddCoinsRequest _addCoinsRequest;

    public StartGameSimple(LeagueSettings leagueSettings, UserData userData, AddCoinsRequest addCoinsRequest)
    {
        _leagueSettings = leagueSettings;
        _userData = userData;
        _addCoinsRequest = addCoinsRequest;
    }

    public async Task<RequestResult> TryPlay()
    {
        var bet = _leagueSettings.CurrentLeague.Value.Bet;
        // A balance equal to the bet is enough: 3000 coins cover a bet of 3000.
        if (_userData.Coins.Value < bet)
            return RequestResult.NotEnoughCoins;
        return await _addCoinsRequest.Add(-bet);
    }
}
