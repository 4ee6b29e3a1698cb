using Engine;
using Engine.Rendering;

namespace Kestrune.App.Demo;

/// <summary>
/// Draws the path of an orbiting object with its line renderer: a closed circle about the centre, in the plane
/// of the orbit (about world up), through where the orbiter stands when the scene starts.
/// </summary>
public sealed class OrbitRing : Component
{
    public Transform? center;
    public Transform? orbiter;
    public int segments = 96;

    protected override void OnStart()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null || center is null || orbiter is null)
        {
            Log.Warning($"OrbitRing on '{name}' needs a LineRenderer, a center and an orbiter");
            return;
        }
        line.useWorldSpace = true;
        line.SetPositions(Circle(center.position, orbiter.position, Math.Max(3, segments)));
    }

    static Vector3[] Circle(Vector3 centre, Vector3 through, int segments)
    {
        var offset = through - centre;
        float radius = new Vector2(offset.X, offset.Z).Length();
        float start = MathF.Atan2(offset.Z, offset.X);
        // One point more than segments: the last repeats the first and closes the ring.
        var points = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.Tau * i / segments;
            points[i] = new Vector3(centre.X + radius * MathF.Cos(a), through.Y, centre.Z + radius * MathF.Sin(a));
        }
        return points;
    }
}
