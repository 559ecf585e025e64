using BaseDurak.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// One try at the stake, as the play button and the end-of-game window make it: the wait panel while the game
/// starter asks, the game dealt when it is taken, the retry popup when the backend could not be reached. What a
/// refusal for want of coins does is the caller's.
/// </summary>
internal static class GameStartAttempt
{
    public static async Task Run(IGameStarter starter, WaitPanel? waitPanel, UIRoom? room, UIDisconnectPopup? disconnectPopup,
        Action notEnoughCoins, Action retry, Action giveUp)
    {
        waitPanel?.Show();
        var result = await starter.TryPlay();
        waitPanel?.Hide();
        switch (result)
        {
            case RequestResult.Ok:
                room?.StartGame();
                break;
            case RequestResult.NotEnoughCoins:
                notEnoughCoins();
                break;
            default:
                disconnectPopup?.ShowGameStartFailed(retry, giveUp);
                break;
        }
    }
}
