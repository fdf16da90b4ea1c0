using System.Numerics;

namespace Tumblers.Platform.Maths;

/// <summary>
/// Euler angles in degrees, as designers write rotations: x pitches about the X axis, y turns (yaws)
/// about the up axis Y, z rolls about Z. Applied roll first, then pitch, then yaw, so a yaw always turns
/// about the world's up axis whatever the pitch.
/// </summary>
/// <remarks>
/// The world is right-handed with Y up; an object's forward is −Z and its right +X, the same way a
/// camera looks, so what is "right" of a character is also right on the screen behind it.
/// </remarks>
public static class Euler
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation for the given angles in degrees.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>
    /// Angles in degrees, each in [0, 360), that give <paramref name="rotation"/> back through
    /// <see cref="ToQuaternion"/>. At a straight up or down pitch the roll folds into the yaw.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);

        // q = yaw(Y) * pitch(X) * roll(Z); read pitch from the rotated forward's height first.
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(Wrap360(pitch * RadToDeg), Wrap360(yaw * RadToDeg), Wrap360(roll * RadToDeg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The signed difference <paramref name="to"/> − <paramref name="from"/> in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var delta = Wrap360(to - from);
        return delta > 180f ? delta - 360f : delta;
    }
}
