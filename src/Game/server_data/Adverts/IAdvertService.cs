namespace Durak.Game.ServerData;

/// <summary>The advert mediation service: initialisation, the user's consent and the two kinds of advert.</summary>
public interface IAdvertService
{
    IRewardedAd Rewarded { get; }

    IInterstitialAd Interstitial { get; }

    /// <summary>Starts the service; <paramref name="onComplete"/> is told whether it succeeded.</summary>
    void Initialize(Action<bool> onComplete);

    /// <summary>The user's answer to data collection for adverts.</summary>
    void SetUserConsent(bool accepted);
}

/// <summary>A rewarded video: loads in the background, shows on request, pays when watched to the end.</summary>
public interface IRewardedAd
{
    event Action? Loaded;
    event Action? FailedToLoad;
    event Action? FailedToShow;
    event Action? Closed;
    event Action? RewardEarned;

    bool IsLoaded { get; }

    void Show();
}

/// <summary>A full-screen advert between games.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when the advert is closed, or at once when there is none to show.</summary>
    event Action? Closed;

    void Show();
}
