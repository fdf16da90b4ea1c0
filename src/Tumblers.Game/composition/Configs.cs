namespace Tumblers;

/// <summary>Feature switches of the build.</summary>
public static class Configs
{
    /// <summary>Restarting a lost level for a rewarded advert.</summary>
    public static readonly bool ResurrectionFeature = true;

    /// <summary>Adverts at all: off, the advert service creates no adapter and shows no interstitial.</summary>
    public static readonly bool AdFeature = true;
}
