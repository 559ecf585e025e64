using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The panel over the table once the human's part in a game is decided: the coins the game brought, an offer
/// to double a gain with a rewarded video, and, when the whole game is over, the way straight into the next one.
/// The doubled coins are shown only once the backend has taken them.
/// </summary>
public sealed partial class EndGameWindow : Component
{
    public const int SHOW_DELAY_MS = 5000;
    public const string REWARD_PATTERN = "### ##0";

    private Text? _coinsText;
    private Button? _doubleButton;
    private Button? _continueButton;
    private Button? _menuButton;
    private CancellationTokenSource? _cancellation;
    private CancellationTokenSource? _watch;
    private bool _rewardDoubled;
    private bool _creditPending;
    private bool _crediting;
    private bool _durak;
    private int _reward;
    private int _shownCount;

    private UIPlayer _controlledPlayer = null!;
    private UserData _userData = null!;
    private UIRoom _room = null!;
    private WaitPanel _waitPanel = null!;
    private IGameStarter _gameStarter = null!;
    private UIDisconnectPopup _disconnectPopup = null!;
    private IInsufficientCoinsPopup _insufficientCoinsPopup = null!;
    private IMainMenu _menu = null!;
    private InitAds _initAds = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private AddCoinsRequest _addCoinsRequest = null!;
    private PopupKeys? _keys;

    /// <summary>Scene data: the result label and the three buttons (the menu button may be absent).</summary>
    public void SetScene(Text coinsText, Button doubleButton, Button continueButton, Button? menuButton = null, PopupKeys? keys = null)
    {
        UnwireButtons();
        _keys = keys;
        if (keys is not null)
        {
            keys.CloseAction = BackToMenu;
            keys.DefaultButton = continueButton;
            keys.SetFocusables([continueButton, doubleButton, .. menuButton is null ? Array.Empty<Selectable>() : [menuButton]]);
        }

        _coinsText = coinsText;
        _doubleButton = doubleButton;
        _continueButton = continueButton;
        _menuButton = menuButton;
        _doubleButton.Click += DoubleReward;
        _continueButton.Click += Continue;
        if (_menuButton is not null)
            _menuButton.Click += BackToMenu;
    }

    /// <summary>
    /// Stores the collaborators, listens for the human's result and starts watching the game's end and the
    /// table root. The doubled reward is credited through <paramref name="addCoinsRequest"/>, so it is
    /// confirmed before it is shown.
    /// </summary>
    public void Construct(UIPlayer controlledPlayer, UserData userData, UIRoom room, WaitPanel waitPanel, IGameStarter gameStarter,
        UIDisconnectPopup disconnectPopup, IInsufficientCoinsPopup insufficientCoinsPopup, IMainMenu menu, InitAds initAds,
        SoundsPlayer soundsPlayer, AddCoinsRequest addCoinsRequest)
    {
        _controlledPlayer = controlledPlayer;
        _userData = userData;
        _room = room;
        _waitPanel = waitPanel;
        _gameStarter = gameStarter;
        _disconnectPopup = disconnectPopup;
        _insufficientCoinsPopup = insufficientCoinsPopup;
        _menu = menu;
        _initAds = initAds;
        _soundsPlayer = soundsPlayer;
        _addCoinsRequest = addCoinsRequest;
        room.PlayerWin += OnPlayerWin;
        ShowContinue(room.GameIsOver);
        if (HasLoop)
            WatchTable(room, Restart(ref _watch)).Forget(Scene?.Logger);
    }

    /// <summary>The result as shown.</summary>
    public string CoinsText => _coinsText?.Content ?? "";

    public bool IsShown => Object.ActiveSelf;

    public bool DoubleShown => _doubleButton?.Object.ActiveSelf ?? false;

    public bool ContinueShown => _continueButton?.Object.ActiveSelf ?? false;

    /// <summary>The window is waiting out its delay after the human's result.</summary>
    public bool Pending => _cancellation is { IsCancellationRequested: false };

    /// <summary>The result that was copied from the human's seat when the window was shown.</summary>
    public int Reward => _reward;

    /// <summary>The rewarded video was watched for this window.</summary>
    public bool RewardDoubled => _rewardDoubled;

    public static string FormatReward(int coins) => GameNumbers.Group(coins);

    protected override void OnDisable() => CancelPending();

    protected override void OnDestroy()
    {
        Unbind();
        UnwireButtons();
    }

    private void UnwireButtons()
    {
        if (_doubleButton is not null)
            _doubleButton.Click -= DoubleReward;
        if (_continueButton is not null)
            _continueButton.Click -= Continue;
        if (_menuButton is not null)
            _menuButton.Click -= BackToMenu;
    }

    private void Unbind()
    {
        Cancel(ref _watch);
        if (Constructed)
            _room.PlayerWin -= OnPlayerWin;
    }

    private void OnPlayerWin(UIPlayer seat, int place, bool fail)
    {
        if (!seat.IsControlledPlayer)
            return;
        CancelPending();
        _durak = fail;
        var source = new CancellationTokenSource();
        _cancellation = source;
        if (HasLoop)
            AppearLater(source).Forget(Scene?.Logger);
    }

    private async Task AppearLater(CancellationTokenSource source)
    {
        await Tasks.Delay(SHOW_DELAY_MS, source.Token);
        if (source.IsCancellationRequested)
            return;
        _cancellation = null;
        if (_controlledPlayer.Reward > 0)
            _soundsPlayer.PlayWin();
        Show();
    }

    private void CancelPending()
    {
        _cancellation?.Cancel();
        _cancellation = null;
    }

    // Once a frame: the continue button follows the game's end, and a table put away takes the pending window with it.
    private async Task WatchTable(UIRoom room, CancellationToken token)
    {
        var over = room.GameIsOver;
        var active = room.Object.ActiveInHierarchy;
        while (!token.IsCancellationRequested)
        {
            await Tasks.WaitUntil(() => room.GameIsOver != over || room.Object.ActiveInHierarchy != active, token);
            if (token.IsCancellationRequested)
                return;
            if (room.GameIsOver != over)
            {
                over = room.GameIsOver;
                ShowContinue(over);
            }

            if (room.Object.ActiveInHierarchy != active)
            {
                active = room.Object.ActiveInHierarchy;
                if (!active)
                    CancelPending();
            }
        }
    }

    // Without the double offer the continue button stands alone, centred under the window like the menu button.
    private void ShowDouble(bool value)
    {
        if (_doubleButton is null)
            return;
        _doubleButton.Object.SetActive(value);
        if (_continueButton?.Object.Rect is not { } rect || _doubleButton.Object.Rect is not { } pair)
            return;
        _continueX ??= rect.AnchoredPosition.X;
        var alone = (pair.AnchoredPosition.X + _continueX.Value + rect.SizeDelta.X) / 2 - rect.SizeDelta.X / 2;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = value ? _continueX.Value : alone };
    }

    private float? _continueX;

    private void ShowContinue(bool value)
    {
        _continueButton?.Object.SetActive(value);
        _waiting?.Object.SetActive(!value);
    }

    /// <summary>Fills the window from the human's seat and shows it.</summary>
    public void Show()
    {
        _shownCount++;
        _rewardDoubled = false;
        _creditPending = false;
        _crediting = false;
        Object.SetActive(true);
        _reward = _controlledPlayer.Reward;
        if (_coinsText is not null)
            _coinsText.Content = FormatReward(_reward);
        // The doubled reward is the payout of a game this account started; an online game's bank is the server's.
        ShowDouble(_reward > 0 && _room is not { IsOnline: true });
        ShowContinue(_room.GameIsOver);
        ShowHeading();
        _controlledPlayer.SetCoinsText(0);
    }

    public void Hide() => Object.SetActive(false);

    /// <summary>
    /// Offers the rewarded video; once it is watched the result is credited again. A credit the backend refused
    /// is tried again from the popup or from this button, without another video.
    /// </summary>
    public void DoubleReward()
    {
        if (_crediting || _reward <= 0 || _rewardDoubled && !_creditPending)
            return;
        if (_creditPending)
        {
            Credit().Forget(Scene?.Logger);
            return;
        }

        _initAds.TryShowRewarded(OnVideoWatched);
    }

    private void OnVideoWatched()
    {
        _rewardDoubled = true;
        _creditPending = true;
        Credit().Forget(Scene?.Logger);
    }

    private async Task Credit()
    {
        var shown = _shownCount;
        _crediting = true;
        ShowDouble(false);
        // No wait panel: the advert's own close hides it, and continuing meanwhile queues behind this credit anyway.
        var result = await _addCoinsRequest.Call(Durak.Backend.FunctionResults.DOUBLE_REWARD, new Dictionary<string, object?> { ["game"] = _addCoinsRequest.Server.Game.Id });
        if (shown != _shownCount)
            return;
        _crediting = false;
        if (result == RequestResult.Ok)
        {
            _creditPending = false;
            if (_coinsText is not null)
                _coinsText.Content = FormatReward(2 * _reward);
            ShowHeading();
            return;
        }

        // The video was watched: the player keeps the right to the coins until they are credited or the window goes.
        _disconnectPopup.Show(() => Credit().Forget(Scene?.Logger), () => ShowDouble(true), PopupTexts.ERROR,
            PopupTexts.NO_CONNECTION, PopupTexts.RETRY);
    }

    /// <summary>Puts the finished game away and asks for the next one; an interstitial comes first unless a video was just watched.</summary>
    public void Continue()
    {
        // The next online game is found through the online screen again.
        if (_room is { IsOnline: true })
        {
            BackToMenu();
            return;
        }

        _room.Clear();
        Hide();
        if (_rewardDoubled)
        {
            TryPlay().Forget(Scene?.Logger);
            return;
        }

        _waitPanel.Show();
        _initAds.TryShowInterstitianl(() => TryPlay().Forget(Scene?.Logger));
    }

    /// <summary>Takes the stake through the game starter and deals the next game at the same table.</summary>
    public Task TryPlay() => GameStartAttempt.Run(_gameStarter, _waitPanel, _room, _disconnectPopup,
            notEnoughCoins: () =>
            {
                ToMenu();
                _insufficientCoinsPopup.Show();
            },
            retry: () => TryPlay().Forget(Scene?.Logger),
            giveUp: ToMenu);

    /// <summary>The window's own way back: the table is put away, which also clears its game.</summary>
    public void BackToMenu()
    {
        Hide();
        ToMenu();
    }

    private void ToMenu()
    {
        _room.Object.SetActive(false);
        _menu.Object.SetActive(true);
    }

    // Enter presses continue, Esc leaves for the menu, Tab walks the buttons; not while the shared popup or the
    // wait panel (neither has keys of its own) is over the window.
    protected override void Update()
    {
        if (_keys is not null && Constructed)
            _keys.Enabled = !_waitPanel.IsShown && !_disconnectPopup.IsShown;
    }
}
