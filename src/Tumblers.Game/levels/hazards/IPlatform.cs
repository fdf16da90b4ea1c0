using System.Numerics;

/// <summary>A surface that carries the characters standing on it (a conveyor belt, a turntable).</summary>
public interface IPlatform
{
    /// <summary>The velocity, in m/s, that a character standing at world position <paramref name="point"/> takes over from the surface.</summary>
    Vector3 GetPointVelocity(Vector3 point);
}
