namespace Tumblers.Config;

/// <summary>
/// The row of the online "Ad" sheet: the advert pacing and the soft-reward advert, which replace the
/// authored <c>AdConfig</c> values for the run once the sheet has been read.
/// </summary>
public sealed class AdOnlineConfig : BaseCsvData
{
    /// <summary>Seconds of interstitial pause after any advert.</summary>
    [ParseField("Cooldown")] public float Cooldown;

    /// <summary>Seconds from the start of the day until the soft reward renews.</summary>
    [ParseField("Reward_Soft_Cooldown")] public float TimeUpdateSoftReward;

    /// <summary>Soft money paid by the soft-reward advert.</summary>
    [ParseField("Reward_Soft_Count")] public int CountSoftRewardAd;

    public AdOnlineConfig(IReadOnlyDictionary<string, List<string?>> record)
        : base(record)
    {
    }
}
