/*
 * Copies vectors and quaternions component by component between the two libraries, so surrounding
 * code can calculate in System.Numerics and convert only where it meets Jitter.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's vector types; they share the float layout.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The matrix is 3 × 3, so nothing is translated, and being symmetric it gives the same product
    /// whether v is taken as a row or a column.
    /// </summary>
    public static Vector3 Transform(in JSymmetricMatrix m, Vector3 v) => JVector.Transform(v.ToJ(), m).ToNumerics();
}
