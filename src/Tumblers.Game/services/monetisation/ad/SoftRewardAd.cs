namespace Tumblers.Ad;

/// <summary>The renewable soft-money advert reward.</summary>
public sealed class SoftRewardAd
{
    /// <summary>The reward of the current period was collected.</summary>
    public bool IsReceived = true;

    /// <summary>Trusted time at which the next period starts.</summary>
    public DateTime DataUpdate = DateTime.MinValue;
}
