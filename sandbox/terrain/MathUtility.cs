/// <summary>Small geometry shared by the sandbox's pieces.</summary>
public static class MathUtility
{
    public static Vector3 LocalToWorldVector(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    public static Vector3 WorldToLocalVector(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, Quaternion.Inverse(rotation));

    /// <summary>The shortest turn that brings direction <paramref name="from"/> onto <paramref name="to"/> (identity for a zero direction).</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    /// <summary>Whether the sphere reaches strictly inside the axis-aligned box of the given centre and edge lengths.</summary>
    public static bool SphereIntersectsBox(Vector3 sphereCentre, float sphereRadius, Vector3 boxCentre, Vector3 boxSize)
    {
        var half = boxSize / 2;
        var closest = Vector3.Clamp(sphereCentre, boxCentre - half, boxCentre + half);
        return Vector3.DistanceSquared(sphereCentre, closest) < sphereRadius * sphereRadius;
    }
}
