using System.Numerics;

namespace Tumblers.Platform.Audio;

/// <summary>
/// The ears of the scene: where positional sources are heard from. The game sets it from the camera each
/// frame before <see cref="AudioSystem.Update"/>. Like every transform here it looks along −Z with +X to its right.
/// </summary>
public sealed class AudioListener
{
    /// <summary>World position.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World rotation; it decides which side is right for panning.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The listener's right-hand direction in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Places the listener; call it once per frame with the camera's pose.</summary>
    public void Set(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
}
