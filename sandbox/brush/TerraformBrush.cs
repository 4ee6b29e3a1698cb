/// <summary>The edit strength both brushes share: near the camera gentle, far away strong.</summary>
public static class TerraformBrush
{
    /// <summary>speedNear within 10 units of the camera, speedFar from 60 on, linear between.</summary>
    public static float DistanceWeight(Vector3 point, Vector3 camera, float speedNear, float speedFar)
    {
        float t = Math.Clamp(((point - camera).Length() - 10) / 50, 0, 1);
        return speedNear + t * (speedFar - speedNear);
    }
}
