namespace Tumblers.DailyQuests;

/// <summary>The kind of a daily quest, which says which game event advances it.</summary>
public enum TypeDailyQuest
{
    None = 0,

    /// <summary>A won series.</summary>
    WinSession = 1,

    /// <summary>A level qualified from.</summary>
    WinRound = 2,

    /// <summary>The quest's own level qualified from.</summary>
    WinSpecific = 3,

    /// <summary>An advert watched, interstitial or rewarded.</summary>
    WatchAd = 4,

    /// <summary>A series started.</summary>
    PlaySession = 5,

    UseEmotion = 6,

    /// <summary>A skin newly owned.</summary>
    NewSkin = 7,

    /// <summary>A level restarted after an elimination.</summary>
    ReviveYourself = 8,
}
