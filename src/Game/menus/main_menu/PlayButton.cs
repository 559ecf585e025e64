using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The way into a game: the balance is checked against the league's stake, the menu goes, the game starter
/// takes the stake behind the wait panel and, once it has, the table deals.
/// </summary>
public sealed class PlayButton : Component
{
    private Button? _button;
    private UIRoom _room = null!;
    private IMainMenu _menu = null!;
    private UserData _userData = null!;
    private LeagueSettings _leagueSettings = null!;
    private UIDisconnectPopup _disconnectPopup = null!;
    private IGameStarter _gameStarter = null!;
    private IInsufficientCoinsPopup _insufficientCoinsPopup = null!;
    private WaitPanel _waitPanel = null!;

    /// <summary>Scene data: the button whose click is <see cref="GoToRoom"/>.</summary>
    public void SetScene(Button button)
    {
        if (_button is not null)
            _button.Click -= GoToRoom;
        _button = button;
        _button.Click += GoToRoom;
    }

    public void Construct(UIRoom room, IMainMenu menu, UserData userData, LeagueSettings leagueSettings, UIDisconnectPopup disconnectPopup,
        IGameStarter gameStarter, IInsufficientCoinsPopup insufficientCoinsPopup, WaitPanel waitPanel)
    {
        _room = room;
        _menu = menu;
        _userData = userData;
        _leagueSettings = leagueSettings;
        _disconnectPopup = disconnectPopup;
        _gameStarter = gameStarter;
        _insufficientCoinsPopup = insufficientCoinsPopup;
        _waitPanel = waitPanel;
    }

    /// <summary>The attempt started by the last click, for whoever wants to wait for it.</summary>
    public Task Attempt { get; private set; } = Task.CompletedTask;

    public void GoToRoom()
    {
        if (_userData.Coins.Value < _leagueSettings.CurrentLeague.Value.Bet)
        {
            _insufficientCoinsPopup.Show();
            return;
        }

        _menu.Object.SetActive(false);
        Attempt = TryPlay();
        Attempt.Forget(Scene?.Logger);
    }

    public Task TryPlay() => GameStartAttempt.Run(_gameStarter, _waitPanel, _room, _disconnectPopup,
            notEnoughCoins: () => _disconnectPopup.ShowGameNotEnoughCoins(BackToMenu),
            // The retry leaves the menu hidden; only giving up brings it back.
            retry: () =>
            {
                Attempt = TryPlay();
                Attempt.Forget(Scene?.Logger);
            },
            giveUp: () => _menu.Object.SetActive(true));

    private void BackToMenu()
    {
        _menu.Object.SetActive(true);
        _room.Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= GoToRoom;
    }
}
