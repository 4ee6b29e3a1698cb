using Engine;
using Engine.Rendering;

/// <summary>
/// Fills the object's empty mesh filter with a flat ring in its local XZ plane, round its up axis (seen from
/// both sides): an
/// accretion disc, a glowing rim. Its vertex colours run from <see cref="innerColor"/> at the inner edge to
/// <see cref="outerColor"/> at the outer one (through <see cref="middleColor"/> when set), and <see cref="arms"/> brighter bands wind round it by
/// <see cref="twist"/> degrees from edge to edge, so that a turning ring shows its turn. Drawn with a blended
/// material, the colours' alpha fades it. Built once when created. Main thread.
/// </summary>
public class RingMesh : Component
{
    [AuthoredRange(0, 10000)] public float innerRadius = 1;
    [AuthoredRange(0.001, 10000)] public float outerRadius = 2;
    [AuthoredRange(3, 256)] public int segments = 64;
    /// <summary>Rings of vertices between the edges, for the colour's run across the ring.</summary>
    [AuthoredRange(1, 32)] public int bands = 4;
    public Color innerColor = Color.white;
    public Color outerColor = new(1, 1, 1, 0);
    /// <summary>A third colour the run passes through at <see cref="middle"/> of the way out; unused while clear.</summary>
    public Color middleColor = new(0, 0, 0, 0);
    [AuthoredRange(0.01, 0.99)] public float middle = 0.5f;
    [AuthoredRange(0, 32)] public int arms;
    /// <summary>How much darker the ring is between its arms (0: no arms show, 1: black between them).</summary>
    [AuthoredRange(0, 1)] public float armContrast = 0.5f;
    public float twist = 90;

    Mesh? _made;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
        if (filter.mesh is null) filter.mesh = _made = Build();
    }

    /// <summary>The ring's mesh: <see cref="bands"/> + 1 rings of <see cref="segments"/> + 1 vertices, each face twice.</summary>
    public Mesh Build()
    {
        int around = Math.Max(3, segments), across = Math.Max(1, bands);
        float inner = Math.Max(0, Math.Min(innerRadius, outerRadius)), outer = Math.Max(innerRadius, outerRadius);
        int perRing = around + 1, count = perRing * (across + 1);
        var pos = new Vector3[count * 2];
        var normals = new Vector3[count * 2];
        var colours = new Color[count * 2];
        for (int b = 0; b <= across; b++)
        {
            float t = (float)b / across, r = inner + (outer - inner) * t;
            var c = ColourAt(t);
            for (int s = 0; s <= around; s++)
            {
                float a = MathF.Tau * s / around;
                float arm = arms > 0 ? 0.5f + 0.5f * MathF.Cos(arms * (a + twist * Maths.Deg2Rad * t)) : 1;
                float k = 1 - armContrast * (1 - arm);
                int i = b * perRing + s;
                pos[i] = pos[i + count] = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
                normals[i] = Vector3.UnitY;
                normals[i + count] = -Vector3.UnitY;
                colours[i] = colours[i + count] = new Color(c.r * k, c.g * k, c.b * k, c.a * (0.4f + 0.6f * k));
            }
        }
        var idx = new List<int>(across * around * 12);
        for (int b = 0; b < across; b++)
            for (int s = 0; s < around; s++)
            {
                int p = b * perRing + s, q = p + 1, u = p + perRing, v = u + 1;
                // The two copies wind opposite ways: one faces each side.
                idx.AddRange([p, u, v, p, v, q]);
                idx.AddRange([p + count, v + count, u + count, p + count, q + count, v + count]);
            }
        var mesh = new Mesh { name = "Ring" };
        mesh.SetVertices(pos);
        mesh.SetNormals(normals);
        mesh.SetColors(colours);
        mesh.SetIndices(idx.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    Color ColourAt(float t)
    {
        if (middleColor.a <= 0 && middleColor.r <= 0 && middleColor.g <= 0 && middleColor.b <= 0) return Color.Lerp(innerColor, outerColor, t);
        float m = Math.Clamp(middle, 0.01f, 0.99f);
        return t < m ? Color.Lerp(innerColor, middleColor, t / m) : Color.Lerp(middleColor, outerColor, (t - m) / (1 - m));
    }

    // Only a mesh this component made goes with it; one set in the template belongs to the template.
    protected override void OnDestroy()
    {
        _made?.Release();
        _made = null;
    }
}
