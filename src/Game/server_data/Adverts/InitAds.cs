using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// Shows the advert service's interstitials and rewarded videos for the screens. It grants nothing itself:
/// a caller's reward runs only when the video reports the reward earned.
/// </summary>
public sealed class InitAds : Component
{
    private IAdvertService? _manager;
    private IRewardedAd? _rewardedObj;
    private IInterstitialAd? _interstitialObj;
    private WaitPanel _waitPanel = null!;
    private bool _adsLoaded;
    private bool _initialized;

    // The one handler of each advert event; a new show replaces the previous one's.
    private Action? _onReward;
    private Action? _onInterstitialEnd;

    /// <summary>Scene data: the advert service in use.</summary>
    public void SetScene(IAdvertService manager)
    {
        if (_rewardedObj is not null)
            Unsubscribe();
        _manager = manager;
        _rewardedObj = manager.Rewarded;
        _interstitialObj = manager.Interstitial;
        _rewardedObj.Loaded += OnLoaded;
        _rewardedObj.FailedToLoad += OnFailedToLoad;
        _rewardedObj.FailedToShow += HideWaitPanel;
        _rewardedObj.Closed += OnRewardedClosed;
        _rewardedObj.RewardEarned += OnRewardEarned;
        _interstitialObj.Closed += OnInterstitialClosed;
    }

    public void Construct(WaitPanel waitPanel) => _waitPanel = waitPanel;

    /// <summary>True while a rewarded video is loaded.</summary>
    public bool AdsLoaded => _adsLoaded;

    /// <summary>
    /// Shows an interstitial; <paramref name="onEnd"/> runs when it is closed. The handler is attached
    /// before the advert is shown, because a service without an interstitial reports it closed at once.
    /// </summary>
    public void TryShowInterstitianl(Action? onEnd = null)
    {
        _onInterstitialEnd = onEnd;
        if (_interstitialObj is null)
        {
            // No advert service in this scene: behave as an interstitial that closed at once.
            RunInterstitialEnd();
            return;
        }

        _interstitialObj.Show();
    }

    /// <summary>Shows a rewarded video if one is loaded; <paramref name="onReward"/> runs once the reward is earned.</summary>
    public void TryShowRewarded(Action onReward)
    {
        _onReward = null;
        if (!_adsLoaded || _rewardedObj is null)
            return;
        _onReward = onReward;
        _waitPanel.Show();
        _rewardedObj.Show();
    }

    protected override void Start()
    {
        if (_manager is null || _initialized)
            return;
        _initialized = true;
        var logger = Scene?.Logger;
        _manager.Initialize(ok => logger?.LogInformation(ok ? "Adverts initialised" : "Adverts failed to initialise"));
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnLoaded() => _adsLoaded = true;

    private void OnFailedToLoad() => _adsLoaded = false;

    private void HideWaitPanel() => _waitPanel.Hide();

    // A service may report the reward after the close, so closing does not drop the reward handler.
    private void OnRewardedClosed() => HideWaitPanel();

    private void OnRewardEarned()
    {
        HideWaitPanel();
        var reward = _onReward;
        _onReward = null;
        reward?.Invoke();
    }

    private void OnInterstitialClosed() => RunInterstitialEnd();

    private void RunInterstitialEnd()
    {
        var end = _onInterstitialEnd;
        _onInterstitialEnd = null;
        end?.Invoke();
    }

    private void Unsubscribe()
    {
        if (_rewardedObj is not null)
        {
            _rewardedObj.Loaded -= OnLoaded;
            _rewardedObj.FailedToLoad -= OnFailedToLoad;
            _rewardedObj.FailedToShow -= HideWaitPanel;
            _rewardedObj.Closed -= OnRewardedClosed;
            _rewardedObj.RewardEarned -= OnRewardEarned;
        }

        if (_interstitialObj is not null)
            _interstitialObj.Closed -= OnInterstitialClosed;
    }
}
