namespace Tumblers.Platform.Tweens;

/// <summary>How <see cref="TweenRunner.Rotate"/> reads its Euler angles (degrees) and turns towards them.</summary>
public enum RotateMode
{
    /// <summary>Turns the shortest way to the rotation the angles describe.</summary>
    Fast,

    /// <summary>Interpolates from the current Euler angles to the given ones, so 0 to 720 on an axis turns twice.</summary>
    FastBeyond360,

    /// <summary>Adds the angles as a turn about the world axes (end = delta * start), the full amount even beyond 360.</summary>
    WorldAxisAdd,

    /// <summary>Adds the angles as a turn about the object's own axes (end = start * delta), the full amount even beyond 360.</summary>
    LocalAxisAdd,
}
