/// <summary>Small geometry shared by the sandbox's pieces.</summary>
public static class MathUtility
{
    public static Vector3 LocalToWorldVector(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);

    public static Vector3 WorldToLocalVector(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, Quaternion.Inverse(rotation));

    /// <summary>Whether the sphere reaches strictly inside the axis-aligned box of the given centre and edge lengths.</summary>
    public static bool SphereIntersectsBox(Vector3 sphereCentre, float sphereRadius, Vector3 boxCentre, Vector3 boxSize)
    {
        var half = boxSize / 2;
        var closest = Vector3.Clamp(sphereCentre, boxCentre - half, boxCentre + half);
        return Vector3.DistanceSquared(sphereCentre, closest) < sphereRadius * sphereRadius;
    }
}
