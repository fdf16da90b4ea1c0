namespace Tumblers.Ad;

/// <summary>The advert network as the advert service sees it.</summary>
public interface IAdWrapper
{
    /// <summary>An interstitial ended; true when one was shown.</summary>
    Action<bool>? OnShowInterstitial { get; set; }

    /// <summary>A rewarded advert ended: shown or not, and its placement.</summary>
    Action<bool, string>? OnShowRewardedAd { get; set; }

    /// <summary>A rewarded advert is loaded and ready.</summary>
    Action? OnRewardLoaded { get; set; }

    bool IsReadyInterstitial { get; }

    bool IsRewardedAdReady { get; }

    /// <summary>The player clicked the last advert.</summary>
    bool IsCleckLastAd { get; }

    /// <summary>The last rewarded advert was watched to the end.</summary>
    bool IsWatchReward { get; }

    void InitAds();

    void TryShowInterstitial(string placement);

    void TryShowRewardedAd(string placement, Action<string>? callbackSuccess, Action<string>? callbackFailure);
}
