using Engine;

namespace Kestrune.App.Demo;

/// <summary>Circles a centre object about the world up axis, keeping its distance.</summary>
public sealed class Orbiter : Component
{
    public Transform? center;
    public float degreesPerSecond = 20f;

    protected override void OnFrame()
    {
        if (center is null) return;
        transform.RotateAround(center.position, Vector3.UnitY, degreesPerSecond * Time.deltaTime);
    }
}
