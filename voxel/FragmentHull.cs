namespace OrbolithCom;

/// <summary>
/// The collision shape of a voxel piece: its samples split into blocks of <see cref="BlockSize"/>³, and for each
/// block the sample furthest along each of 14 directions (the faces and corners of a cube), pushed out by half a
/// sample. Each block's points span a convex hull of at most 14 points that wraps its samples; together the blocks
/// follow a concave piece. Each hull costs the physics about a quarter of a millisecond to weigh, so blocks are
/// large and points few. Pure; any thread.
/// </summary>
public static class FragmentHull
{
    public const int BlockSize = 12;

    static readonly Vector3[] Directions = BuildDirections();

    static Vector3[] BuildDirections()
    {
        var list = new List<Vector3>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    // Faces (one axis) and corners (all three): edges add little to the wrap and cost as much.
                    if (Math.Abs(x) + Math.Abs(y) + Math.Abs(z) is 1 or 3) list.Add(new Vector3(x, y, z));
        return list.ToArray();
    }

    /// <summary>The hull points of every block, for sample positions on a grid of unit spacing (any frame).</summary>
    public static List<Vector3[]> Blocks(IReadOnlyList<Vector3> samples, Vector3 gridOrigin)
    {
        var blocks = new Dictionary<(int, int, int), List<Vector3>>();
        var order = new List<(int, int, int)>();
        foreach (var p in samples)
        {
            var g = p - gridOrigin;
            var key = ((int)MathF.Floor(g.X / BlockSize), (int)MathF.Floor(g.Y / BlockSize), (int)MathF.Floor(g.Z / BlockSize));
            if (!blocks.TryGetValue(key, out var list))
            {
                blocks[key] = list = new List<Vector3>();
                order.Add(key);
            }
            list.Add(p);
        }
        var hulls = new List<Vector3[]>(order.Count);
        foreach (var key in order) hulls.Add(Extremes(blocks[key]));
        return hulls;
    }

    static Vector3[] Extremes(List<Vector3> points)
    {
        var result = new Vector3[Directions.Length];
        for (int d = 0; d < Directions.Length; d++)
        {
            var dir = Directions[d];
            var best = points[0];
            float bestDot = Vector3.Dot(best, dir);
            for (int i = 1; i < points.Count; i++)
            {
                float dot = Vector3.Dot(points[i], dir);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = points[i];
                }
            }
            result[d] = best + dir * 0.5f;
        }
        return result;
    }
}
