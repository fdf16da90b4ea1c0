namespace Tumblers.Autoplay;

/// <summary>What the autoplay answers when a level offers its restart.</summary>
public enum RestartChoice
{
    /// <summary>Turn the offer down ("No thanks").</summary>
    Decline,

    /// <summary>Watch the advert and play the level again.</summary>
    Accept,
}
