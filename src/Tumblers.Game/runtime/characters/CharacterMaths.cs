using System.Numerics;

namespace Tumblers.Character;

/// <summary>Small vector helpers of the character code.</summary>
internal static class CharacterMaths
{
    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/> with world up as up; false for a zero or vertical direction.</summary>
    public static bool TryLookRotation(Vector3 forward, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (forward.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var back = Vector3.Normalize(-forward);
        var right = Vector3.Cross(Vector3.UnitY, back);
        if (right.LengthSquared() < 1e-12f)
        {
            return false;
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(back, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            back.X, back.Y, back.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }
}
