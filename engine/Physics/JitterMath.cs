/*
 * Converts vectors and quaternions component by component between System.Numerics and Jitter, so
 * engine code and physics code can exchange values.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Bit-for-bit conversions between System.Numerics and Jitter's maths types (same layout).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Renormalises, unlike the other conversions, so length drift in a Jitter orientation is
    /// removed before engine code uses it.
    /// </summary>
    public static Quaternion ToQ(this JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
