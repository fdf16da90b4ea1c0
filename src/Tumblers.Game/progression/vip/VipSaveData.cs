using System.Globalization;
using Tumblers.Save;

namespace Tumblers.Vip;

public sealed class VipSaveData : BaseSaveData<VipSaveData>
{
    /// <summary>The pattern of the stored day: no zone, on the trusted clock.</summary>
    public const string D_T_FORMAT = "yyyy-MM-ddTHH:mm:ss";

    [SaveField] private string? _last_reward_day_string;

    /// <summary>When the daily reward was last collected; the minimum date-time (never) for missing or unreadable text.</summary>
    public DateTime LastRewardDay
    {
        get => DateTime.TryParseExact(
            _last_reward_day_string, D_T_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : DateTime.MinValue;
        set => _last_reward_day_string = value.ToString(D_T_FORMAT, CultureInfo.InvariantCulture);
    }
}
