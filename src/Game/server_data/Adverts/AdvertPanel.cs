using Durak.Engine.Scenes;
using Durak.Engine.Timing;

namespace Durak.Game.ServerData;

/// <summary>
/// The game's own advert service: a full-screen panel with a placeholder card and a countdown. A rewarded
/// video pays when its countdown has run out and may be skipped, unpaid, once <see cref="SKIP_AFTER_MS"/>
/// have passed; an interstitial can be closed when its countdown has run out. Everything runs on the loop clock.
/// </summary>
public sealed partial class AdvertPanel : Component, IAdvertService
{
    /// <summary>How long a rewarded video takes to load, at start and after each show.</summary>
    public const double LOAD_MS = 1000;

    public const double REWARDED_MS = 15000;
    public const double SKIP_AFTER_MS = 3000;
    public const double INTERSTITIAL_MS = 5000;

    private readonly RewardedAd _rewarded;
    private readonly InterstitialAd _interstitial;
    private bool _initialized;
    private bool _fill = true;
    private bool _loading;
    private double _shownAt;
    private bool _earned;

    public AdvertPanel()
    {
        _rewarded = new RewardedAd(this);
        _interstitial = new InterstitialAd(this);
    }

    public enum AdKind
    {
        None,
        Rewarded,
        Interstitial,
    }

    public IRewardedAd Rewarded => _rewarded;

    public IInterstitialAd Interstitial => _interstitial;

    /// <summary>The advert on screen, if any.</summary>
    public AdKind Showing { get; private set; }

    /// <summary>The user's consent as last set; null until answered.</summary>
    public bool? UserConsent { get; private set; }

    /// <summary>
    /// Whether adverts are there to show. Without fill (no network, say) rewarded videos fail to load and
    /// interstitials report closed at once; when fill returns, a rewarded video loads again.
    /// </summary>
    public bool Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            if (value && _initialized && !_rewarded.IsLoaded)
                Load().Forget();
        }
    }

    public void Initialize(Action<bool> onComplete)
    {
        if (!_initialized)
        {
            _initialized = true;
            Load().Forget();
        }

        onComplete(true);
    }

    public void SetUserConsent(bool accepted) => UserConsent = accepted;

    /// <summary>Closes the advert on screen, as the close button does; a rewarded video closed before its end pays nothing.</summary>
    public void Close()
    {
        if (Showing != AdKind.None && CloseShown)
            Object.SetActive(false);
    }

    protected override void Update()
    {
        if (Showing != AdKind.None)
            Refresh();
    }

    protected override void OnDestroy()
    {
        if (_closeButton is not null)
            _closeButton.Click -= Close;
    }

    protected override void OnDisable()
    {
        // Hidden by whatever means, the advert is over: its closed event must come, or its caller waits forever.
        var kind = Showing;
        Showing = AdKind.None;
        if (kind == AdKind.Rewarded)
        {
            _rewarded.RaiseClosed();
            Load().Forget();
        }
        else if (kind == AdKind.Interstitial)
        {
            _interstitial.RaiseClosed();
        }
    }

    private double Now => HasLoop ? Scene!.Time : 0;

    private void ShowRewarded()
    {
        if (!_initialized || !_rewarded.IsLoaded || !CanOpen)
        {
            _rewarded.RaiseFailedToShow();
            return;
        }

        _rewarded.IsLoaded = false;
        Open(AdKind.Rewarded);
    }

    private void ShowInterstitial()
    {
        if (!_initialized || !_fill || !CanOpen)
        {
            _interstitial.RaiseClosed();
            return;
        }

        Open(AdKind.Interstitial);
    }

    // Nothing on screen already, and a place to be seen: a panel under a hidden parent would count down never.
    private bool CanOpen => Showing == AdKind.None && (Object.Parent?.ActiveInHierarchy ?? Scene is not null);

    private void Open(AdKind kind)
    {
        Showing = kind;
        _shownAt = Now;
        _earned = false;
        Object.SetAsLastSibling();
        Object.SetActive(true);
        Refresh();
    }

    private void Refresh()
    {
        var elapsed = Now - _shownAt;
        var rewarded = Showing == AdKind.Rewarded;
        var duration = rewarded ? REWARDED_MS : INTERSTITIAL_MS;
        var remaining = Math.Max(0, duration - elapsed);
        var justEarned = rewarded && !_earned && remaining <= 0;
        if (justEarned)
            _earned = true;
        ShowProgress(rewarded, remaining, Math.Min(1, elapsed / duration), rewarded ? elapsed >= SKIP_AFTER_MS : remaining <= 0);
        if (justEarned)
            _rewarded.RaiseRewardEarned();
    }

    private async Task Load()
    {
        if (_loading)
            return;
        _loading = true;
        try
        {
            await Tasks.Delay(LOAD_MS);
        }
        finally
        {
            _loading = false;
        }

        if (_fill)
        {
            _rewarded.IsLoaded = true;
            _rewarded.RaiseLoaded();
        }
        else
        {
            _rewarded.RaiseFailedToLoad();
        }
    }

    private sealed class RewardedAd(AdvertPanel panel) : IRewardedAd
    {
        public event Action? Loaded;
        public event Action? FailedToLoad;
        public event Action? FailedToShow;
        public event Action? Closed;
        public event Action? RewardEarned;

        public bool IsLoaded { get; set; }

        public void Show() => panel.ShowRewarded();

        public void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseFailedToLoad() => FailedToLoad?.Invoke();
        public void RaiseFailedToShow() => FailedToShow?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
        public void RaiseRewardEarned() => RewardEarned?.Invoke();
    }

    private sealed class InterstitialAd(AdvertPanel panel) : IInterstitialAd
    {
        public event Action? Closed;

        public void Show() => panel.ShowInterstitial();

        public void RaiseClosed() => Closed?.Invoke();
    }
}
