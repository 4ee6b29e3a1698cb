/*
 * Appends four consecutive corners per line segment or particle to the caller's list, without
 * clearing it, so several sources can share one list. Corners are in world space, and each colour
 * is already multiplied by the material's tint. Lines turn towards the eye segment by segment,
 * while unstretched particles share the camera's right and up axes.
 */
namespace Engine.Rendering;

/// <summary>Builds camera-facing quads for lines and particles in world space.</summary>
static class QuadBuilder
{
    public static void AddLine(List<QuadVertex> quads, LineRenderer line, Vector3 eye)
    {
        var pts = line.Points;
        var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        var tint = TintOf(line.sharedMaterial);
        // Fewer than two points add nothing, which also keeps the divisor below at least 1.
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            // Progress counts points, not distance: three points give 0 to 0.5 and 0.5 to 1,
            // however long each segment is. Width, colour and U follow it.
            float t0 = (float)i / (pts.Length - 1), t1 = (float)(i + 1) / (pts.Length - 1);
            var a = Vector3.Transform(pts[i], toWorld);
            var b = Vector3.Transform(pts[i + 1], toWorld);
            // Perpendicular to both the segment and the sight line to its midpoint, so the strip
            // shows its full width to the eye.
            var side = Maths.SafeNormalize(Vector3.Cross(b - a, eye - (a + b) * 0.5f));
            var wa = side * (Maths.LerpUnclamped(line.startWidth, line.endWidth, t0) * 0.5f);
            var wb = side * (Maths.LerpUnclamped(line.startWidth, line.endWidth, t1) * 0.5f);
            var ca = Color.Lerp(line.startColor, line.endColor, t0) * tint;
            var cb = Color.Lerp(line.startColor, line.endColor, t1) * tint;
            quads.Add(new QuadVertex(a - wa, new Vector2(t0, 0), ca));
            quads.Add(new QuadVertex(a + wa, new Vector2(t0, 1), ca));
            quads.Add(new QuadVertex(b + wb, new Vector2(t1, 1), cb));
            quads.Add(new QuadVertex(b - wb, new Vector2(t1, 0), cb));
        }
    }

    public static void AddParticles(List<QuadVertex> quads, ParticleSystem ps, in CameraView view)
    {
        var right = Vector3.Transform(Vector3.UnitX, view.rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.rotation);
        var tint = TintOf(ps.sharedMaterial);
        var toWorld = ps.transform.localToWorldMatrix;
        foreach (ref readonly var p in ps.GetParticles())
        {
            var c = ps.ColorOf(p) * tint;
            // Only the position goes through the object's matrix; the size is used as it is, so
            // scaling the object does not scale its billboards.
            var pos = ps.simulateInWorldSpace ? p.position : Vector3.Transform(p.position, toWorld);
            float h = p.size * 0.5f;
            var r = right * h;
            var u = up * h;
            if (ps.lengthScale > 0)
            {
                // Stretched along the velocity, widened across it towards the camera.
                var vel = ps.simulateInWorldSpace ? p.velocity : Vector3.TransformNormal(p.velocity, toWorld);
                // Only the direction of the velocity counts, not the speed: size 0.2 with
                // lengthScale 3 gives a quad 0.6 long and 0.2 wide.
                u = Maths.SafeNormalize(vel) * (h * ps.lengthScale);
                r = Maths.SafeNormalize(Vector3.Cross(u, pos - view.position)) * h;
            }
            quads.Add(new QuadVertex(pos - r - u, new Vector2(0, 0), c));
            quads.Add(new QuadVertex(pos - r + u, new Vector2(0, 1), c));
            quads.Add(new QuadVertex(pos + r + u, new Vector2(1, 1), c));
            quads.Add(new QuadVertex(pos + r - u, new Vector2(1, 0), c));
        }
    }

    // Effect materials tint with "_TintColor" where they have one, else "_Color".
    static Color TintOf(Material? m)
    {
        // White leaves the vertex colours unchanged when multiplied.
        if (m is null) return Color.white;
        if (m.Vectors.ContainsKey("_TintColor")) return m.GetColor("_TintColor");
        return m.GetColor("_Color");
    }
}
