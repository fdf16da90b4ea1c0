namespace Tumblers.UI.Shop;

/// <summary>How the shop shows a cooldown left.</summary>
public static class ShopTime
{
    /// <summary>
    /// Minutes and seconds under an hour; hours and minutes from an hour on, since the offers cool down for
    /// hours and a minutes component alone would show 1:59:59 as 59:59. Nothing left shows as 0:00.
    /// </summary>
    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return left.TotalHours >= 1d
            ? LocalizationWrapper.FormatTimeHM((int)left.TotalHours, left.Minutes)
            : LocalizationWrapper.FormatTimeMS(left.Minutes, left.Seconds);
    }
}
