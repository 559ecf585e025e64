using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The main menu's button that pays coins for a rewarded video. The coins fly to the counter only once the backend
/// has credited them; a refused credit is told to the player and may be retried without watching again.
/// </summary>
public sealed class WatchVideoButton : Component
{
    private Button? _button;
    private Text? _text;
    private SceneObject? _coinFlyStartPos;
    private InitAds _initAds = null!;
    private AddCoinsRequest _addCoinsRequest = null!;
    private MainMenuCoins _mainMenuCoins = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private UIDisconnectPopup _disconnectPopup = null!;
    private IDisposable? _binding;
    private int? _pendingReward;
    private bool _crediting;

    /// <summary>Scene data: the button, the reward's label (may be absent) and where the coins start.</summary>
    public void SetScene(Button button, Text? text, SceneObject coinFlyStartPos)
    {
        if (_button is not null)
            _button.Click -= OnClick;
        _button = button;
        _text = text;
        _coinFlyStartPos = coinFlyStartPos;
        _button.Click += OnClick;
    }

    /// <summary>Binds the reward's label; a refused credit is reported in <paramref name="disconnectPopup"/>.</summary>
    public void Construct(InitAds initAds, AddCoinsRequest addCoinsRequest, SimpleConfigs simpleConfigs, MainMenuCoins mainMenuCoins,
        SoundsPlayer soundsPlayer, UIDisconnectPopup disconnectPopup)
    {
        _binding?.Dispose();
        _initAds = initAds;
        _addCoinsRequest = addCoinsRequest;
        _mainMenuCoins = mainMenuCoins;
        _soundsPlayer = soundsPlayer;
        _disconnectPopup = disconnectPopup;
        Reward = simpleConfigs.VideoReward;
        if (_text is not null)
            _binding = simpleConfigs.VideoReward.BindAndRun(v => _text.Content = GameNumbers.Group(v));
    }

    private Durak.Engine.Bindables.Observable<int>? Reward { get; set; }

    /// <summary>Kept for the scene's old wiring: the button itself asks for the video.</summary>
    public void ShowAd()
    {
    }

    /// <summary>A watched video whose coins are not yet credited: the next press credits it without another video.</summary>
    public bool CreditPending => _pendingReward is not null;

    private void OnClick()
    {
        if (_crediting)
            return;
        if (_pendingReward is { } pending)
        {
            Credit(pending).Forget(Scene?.Logger);
            return;
        }

        _initAds.TryShowRewarded(() =>
        {
            var reward = Reward?.Value ?? 0;
            _pendingReward = reward;
            Credit(reward).Forget(Scene?.Logger);
        });
    }

    private async Task Credit(int reward)
    {
        var coins = _mainMenuCoins;
        _crediting = true;
        var hold = coins.Hold();
        RequestResult result;
        try
        {
            result = await _addCoinsRequest.Call(Durak.Backend.FunctionResults.VIDEO_REWARD, new Dictionary<string, object?>());
            if (result == RequestResult.Ok)
            {
                _pendingReward = null;
                var start = _coinFlyStartPos ?? Object;
                coins.Add(reward, start.Position, start.LocalScale.X);
                _soundsPlayer.PlayWinCoins();
            }
        }
        finally
        {
            hold.Dispose();
            _crediting = false;
        }

        if (result != RequestResult.Ok)
            _disconnectPopup.Show(() => Credit(reward).Forget(Scene?.Logger), () => { }, PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY);
    }

    protected override void OnDestroy()
    {
        _binding?.Dispose();
        _binding = null;
        if (_button is not null)
            _button.Click -= OnClick;
    }
}
