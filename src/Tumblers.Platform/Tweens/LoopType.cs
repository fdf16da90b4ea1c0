namespace Tumblers.Platform.Tweens;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop jumps back to the start and plays forward again.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward, so every second loop ends where the tween began.</summary>
    Yoyo,
}
