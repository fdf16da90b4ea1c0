namespace Tumblers.Ad;

/// <summary>
/// The advert network of this build: it never shows anything and says so at once. The adverts players see
/// go through the publisher's SDK bridge; this keeps the service's bookkeeping honest about that.
/// </summary>
public sealed class AdFakeWrapper : IAdWrapper
{
    // Nothing switches it on: no advert network is wired behind the service.
    private readonly bool _isWork = false;

    public Action<bool>? OnShowInterstitial { get; set; }

    public Action<bool, string>? OnShowRewardedAd { get; set; }

    public Action? OnRewardLoaded { get; set; }

    public bool IsReadyInterstitial => _isWork;

    public bool IsRewardedAdReady => _isWork;

    public bool IsCleckLastAd => _isWork;

    public bool IsWatchReward => _isWork;

    public void InitAds() => OnRewardLoaded?.Invoke();

    public void TryShowInterstitial(string placement)
    {
        OnShowInterstitial?.Invoke(_isWork);
        OnRewardLoaded?.Invoke();
    }

    public void TryShowRewardedAd(string placement, Action<string>? callbackSuccess, Action<string>? callbackFailure)
    {
        OnShowRewardedAd?.Invoke(_isWork, placement);
        if (_isWork)
        {
            callbackSuccess?.Invoke(placement);
            OnRewardLoaded?.Invoke();
        }
        else
        {
            callbackFailure?.Invoke("Test always falls");
        }
    }
}
