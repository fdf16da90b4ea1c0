using System.Numerics;

/// <summary>
/// A moving surface that carries the characters standing on it (conveyor belts, turntables). The character
/// movement looks for it on the collider under a character and on that collider's ancestors.
/// </summary>
public interface IPlatform
{
    /// <summary>The velocity, in metres per second, that a character standing at world position <paramref name="point"/> takes over from the surface.</summary>
    Vector3 GetPointVelocity(Vector3 point);
}
