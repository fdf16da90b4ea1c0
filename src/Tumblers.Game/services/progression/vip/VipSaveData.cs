using System.Globalization;
using Tumblers.Save;

namespace Tumblers.Vip;

public sealed class VipSaveData : BaseSaveData<VipSaveData>
{
    /// <summary>The pattern of the stored day: no zone, on the trusted clock.</summary>
    public const string D_T_FORMAT = "yyyy-MM-ddTHH:mm:ss";

    [SaveField] private string? _last_reward_day_string;

    // Saves from before the membership was stored lack the member and read as no membership.
    [SaveField] private bool _is_bought_vip;

    /// <summary>Whether the player holds the VIP membership; once held, it is held for good.</summary>
    public bool IsBoughtVip => _is_bought_vip;

    /// <summary>When the daily reward was last collected; the minimum date-time (never) for missing or unreadable text.</summary>
    public DateTime LastRewardDay
    {
        get => DateTime.TryParseExact(
            _last_reward_day_string, D_T_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : DateTime.MinValue;
        set => _last_reward_day_string = value.ToString(D_T_FORMAT, CultureInfo.InvariantCulture);
    }

    /// <summary>Records the membership as held.</summary>
    public void SetBoughtVip() => _is_bought_vip = true;
}
