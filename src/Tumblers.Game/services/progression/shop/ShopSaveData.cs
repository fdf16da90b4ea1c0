using Tumblers.Save;

namespace Tumblers.Shop;

public sealed class ShopSaveData : BaseSaveData<ShopSaveData>
{
    /// <summary>Ids of the packs granted, one entry per grant.</summary>
    public List<string> BoughtPackIds = [];

    /// <summary>Trusted time of the last free soft money; the minimum date-time makes it collectable at once.</summary>
    public DateTime StartCooldownFreeSoft = DateTime.MinValue;

    /// <summary>The timed skin reward slots in slot order; null until first filled.</summary>
    public List<SkinRewardData>? SkinRewardDatas;

    public sealed class SkinRewardData
    {
        /// <summary>Trusted time the slot's last skin was won; the minimum date-time for a new slot.</summary>
        public DateTime StartCooldown = DateTime.MinValue;

        public string SkinId = string.Empty;

        public bool IsReady = true;
    }
}
