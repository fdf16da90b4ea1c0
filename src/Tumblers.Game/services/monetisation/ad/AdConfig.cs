namespace Tumblers.Ad;

/// <summary>Advert pacing and the renewable soft reward (authored; the online "Ad" sheet may override it).</summary>
public sealed class AdConfig
{
    /// <summary>Soft money paid by the soft-reward advert.</summary>
    public int CountSoftRewardAd = 500;

    /// <summary>Seconds from the start of the current day until the soft reward renews.</summary>
    public float TimeUpdateSoftReward = 86400f;

    /// <summary>Seconds interstitials pause after any advert.</summary>
    public float Cooldown = 30f;
}
