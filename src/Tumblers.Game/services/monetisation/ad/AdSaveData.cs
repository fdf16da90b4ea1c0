using Tumblers.Save;

namespace Tumblers.Ad;

public sealed class AdSaveData : BaseSaveData<AdSaveData>
{
    /// <summary>False once the player has taken the no-ads offer.</summary>
    public bool AdOn = true;

    /// <summary>Null until the renewal of the soft reward first runs.</summary>
    public SoftRewardAd? SoftRewardAd;
}
