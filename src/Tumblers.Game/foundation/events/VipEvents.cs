/// <summary>The player has collected the VIP daily reward from its pop-up.</summary>
public sealed class VipRevardRecived
{
}

public sealed class OpenVipRewardPopUp
{
}

public sealed class OpenVipDetailsPopUp
{
}

/// <summary>The VIP membership has been granted.</summary>
public sealed class OnSuccessBoughtVip
{
}
