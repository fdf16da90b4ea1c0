namespace Tumblers.Platform.Sdk;

/// <summary>The kinds of advert the desktop publisher SDK shows.</summary>
public enum DesktopAdvertKind
{
    None = 0,

    /// <summary>Watched to the end it earns a reward ("onReward"); skipped it earns nothing ("onAdFailed").</summary>
    Rewarded = 1,

    /// <summary>A break between screens; closes with "onAdSuccess", or "onAdFailed" when skipped.</summary>
    Interstitial = 2,

    /// <summary>A full-screen advert; closes like an interstitial.</summary>
    FullScreen = 3,
}
