namespace Engine.Rendering;

/// <summary>Simple meshes built in code, with clockwise front faces (the left-handed world's) and normals.</summary>
public static class MeshPrimitives
{
    /// <summary>An axis-aligned cube centred on the origin, each vertex of one colour.</summary>
    public static Mesh Cube(float size, Color color)
    {
        var pos = new List<Vector3>();
        float h = size * 0.5f;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = Math.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // For a viewer facing the face (looking along -n) with this up, "right" is up × forward in a left-handed frame.
            var right = Vector3.Cross(up, -n);
            Vector3 c = n * h, u = right * h, v = up * h;
            Vector3 bl = c - u - v, tl = c - u + v, tr = c + u + v, br = c + u - v;
            pos.AddRange([bl, tl, tr, bl, tr, br]);
        }
        return Build("Cube", pos, color, p => Vector3.Zero);
    }

    /// <summary>A square of edge <paramref name="size"/> in the XY plane facing -Z, with UVs (0, 0) at its bottom-left
    /// and (1, 1) at its top-right, for textured cards (flames, trails).</summary>
    public static Mesh Quad(float size, Color color)
    {
        float h = size * 0.5f;
        Vector3 bl = new(-h, -h, 0), tl = new(-h, h, 0), tr = new(h, h, 0), br = new(h, -h, 0);
        var pos = new List<Vector3> { bl, tl, tr, bl, tr, br };
        // Faces point away from a centre behind the card: towards -Z.
        var mesh = Build("Quad", pos, color, p => p + Vector3.UnitZ);
        mesh.SetUvs(mesh.vertices.Select(v => new Vector2(v.X / size + 0.5f, v.Y / size + 0.5f)).ToArray());
        return mesh;
    }

    /// <summary>A latitude-longitude sphere centred on the origin, with shared vertices and smooth normals.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 24, int rings = 16)
    {
        var pos = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.PI * r / rings, phi = MathF.Tau * s / segments;
                pos.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)));
            }
        int At(int r, int s) => r * (segments + 1) + s;
        var idx = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = At(r, s), b = At(r + 1, s), c = At(r + 1, s + 1), d = At(r, s + 1);
                // The first ring's d and the last ring's b and c sit on a pole: skip the flat triangle there.
                if (r < rings - 1) AddOutward(idx, pos, a, b, c);
                if (r > 0) AddOutward(idx, pos, a, c, d);
            }
        var mesh = new Mesh { name = "Sphere" };
        mesh.SetVertices(pos.Select(p => p * radius).ToArray());
        mesh.SetNormals(pos.ToArray());
        mesh.SetColors(Enumerable.Repeat(color, pos.Count).ToArray());
        mesh.SetIndices(idx.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    static void AddOutward(List<int> idx, List<Vector3> pos, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (Vector3.Dot(face, pos[a] + pos[b] + pos[c]) < 0) (b, c) = (c, b);
        idx.AddRange([a, b, c]);
    }

    // Makes every triangle face away from the centre, then stores the soup with face normals.
    static Mesh Build(string name, List<Vector3> pos, Color color, Func<Vector3, Vector3> centreOf)
    {
        for (int t = 0; t < pos.Count; t += 3)
        {
            var face = Vector3.Cross(pos[t + 1] - pos[t], pos[t + 2] - pos[t]);
            var mid = (pos[t] + pos[t + 1] + pos[t + 2]) / 3;
            if (Vector3.Dot(face, mid - centreOf(mid)) < 0) (pos[t + 1], pos[t + 2]) = (pos[t + 2], pos[t + 1]);
        }
        var mesh = new Mesh { name = name };
        mesh.SetVertices(pos.ToArray());
        mesh.SetIndices(Enumerable.Range(0, pos.Count).ToArray());
        mesh.SetColors(Enumerable.Repeat(color, pos.Count).ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
