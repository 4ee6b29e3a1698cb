using Engine;
using OrbolithCom;

namespace Kestrune;

/// <summary>
/// Keeps an object on a circular orbit around the player's planet, at a distance measured in planet radii so the
/// same template suits a small or a large planet. The orbit's plane is tilted by <see cref="inclination"/> degrees
/// and the object starts at <see cref="phase"/> degrees along it. World frame. Main thread.
/// </summary>
public class PlanetOrbit : Component
{
    [AuthoredRange(0, 1000)] public float radiusInPlanetRadii = 1.7f;
    public float degreesPerSecond = 12;
    public float inclination;
    public float phase;
    /// <summary>Turn the object about its own up axis as it goes, degrees per second.</summary>
    public float spin = 20;
    Transform? _planet;
    float _radius;
    float _angle;

    public void Construct(Player player)
    {
        _planet = player.Planet.transform;
        var world = player.Planet.GetComponent<Orbolith>();
        float planetRadius = world is not null ? world.chunkSize * world.chunkNumber * 0.5f * _planet.lossyScale.X : 24;
        _radius = planetRadius * radiusInPlanetRadii;
        _angle = phase;
        Place();
    }

    protected override void OnFrame()
    {
        if (_planet is null) return;
        _angle += degreesPerSecond * Time.deltaTime;
        Place();
        transform.Rotate(new Vector3(0, spin * Time.deltaTime, 0), Space.Self);
    }

    void Place()
    {
        float a = _angle * MathF.PI / 180;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, inclination * MathF.PI / 180);
        var local = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * _radius;
        transform.position = _planet!.position + Vector3.Transform(local, tilt);
    }
}
