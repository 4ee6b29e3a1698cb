/// <summary>
/// A unit sphere from a subdivided octahedron: each of its 12 edges gets <see cref="Resolution"/> vertices, each of
/// its 8 faces is filled row by row, and every vertex lies on the sphere (spherical interpolation). Resolution d
/// gives 4d² + 8d + 6 vertices and 8(d + 1)² triangles.
/// </summary>
public sealed class SphereMesh
{
    public Vector3[] Vertices { get; }
    public int[] Triangles { get; }
    public int Resolution { get; }

    /// <summary>
    /// Interior points per edge, never negative: a resolution below 0 builds the plain octahedron,
    /// while Resolution still reports the value given.
    /// </summary>
    int numDivisions;
    int numVertsPerFace;
    readonly FixedSizeList<Vector3> vertices;
    readonly FixedSizeList<int> triangles;

    /// <summary>
    /// Index 0 is the top pole, 1 to 4 the ring in order around the equator, 5 the bottom pole; the
    /// two tables below depend on this order.
    /// </summary>
    static readonly Vector3[] baseVertices = [Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY];
    static readonly int[] vertexPairs = [0, 1, 0, 2, 0, 3, 0, 4, 1, 2, 2, 3, 3, 4, 4, 1, 5, 1, 5, 2, 5, 3, 5, 4];
    /// <summary>
    /// Three edge numbers per face: two sides that both start at a pole, then the ring edge running
    /// from the first side's end to the second's.
    /// </summary>
    static readonly int[] edgeTriplets = [0, 1, 4, 1, 2, 5, 2, 3, 6, 3, 0, 7, 8, 9, 4, 9, 10, 5, 10, 11, 6, 11, 8, 7];

    public SphereMesh(int resolution)
    {
        Resolution = resolution;
        numDivisions = Math.Max(0, resolution);
        int d = numDivisions;
        numVertsPerFace = (d + 3) * (d + 2) / 2;
        // Exact size, as the array itself is handed out: 6 corners, 12d edge points and 8 · d(d -
        // 1)/2 face points. For d = 1 that is 6 + 12 + 0 = 18.
        vertices = new FixedSizeList<Vector3>(4 * d * d + 8 * d + 6);
        triangles = new FixedSizeList<int>(24 * (d + 1) * (d + 1));
        vertices.AddRange(baseVertices);

        var edges = new int[12][];
        for (int k = 0; k < 12; k++)
        {
            int a = vertexPairs[2 * k], b = vertexPairs[2 * k + 1];
            var row = new int[d + 2];
            row[0] = a;
            for (int j = 1; j <= d; j++)
            {
                // Take the index before Add advances it. Both faces on this edge reuse these
                // indices, so no seam vertices are duplicated.
                row[j] = vertices.nextIndex;
                vertices.Add(Slerp(baseVertices[a], baseVertices[b], j / (d + 1f)));
            }
            row[d + 1] = b;
            edges[k] = row;
        }
        // Faces 4 to 7 hang from the bottom pole but use the same ring edges, so their winding is
        // flipped to face the same way as the upper four.
        for (int f = 0; f < 8; f++)
            CreateFace(edges[edgeTriplets[3 * f]], edges[edgeTriplets[3 * f + 1]], edges[edgeTriplets[3 * f + 2]], f >= 4);
        Vertices = vertices.items;
        Triangles = triangles.items;
    }

    void CreateFace(int[] sideA, int[] sideB, int[] bottom, bool reverse)
    {
        int d = numDivisions;
        // Maps a position within the face, counted row by row from the pole, to its index in the
        // shared vertex array.
        var map = new FixedSizeList<int>(numVertsPerFace);
        map.Add(sideA[0]);
        for (int i = 1; i <= d; i++)
        {
            map.Add(sideA[i]);
            var a = vertices.items[sideA[i]];
            var b = vertices.items[sideB[i]];
            for (int j = 1; j <= i - 1; j++)
            {
                map.Add(vertices.nextIndex);
                vertices.Add(Slerp(a, b, j / (float)i));
            }
            map.Add(sideB[i]);
        }
        map.AddRange(bottom);

        for (int i = 0; i <= d; i++)
        {
            // Row i starts at i(i + 1)/2 and holds i + 1 points. Row 1 gives (1, 4, 3), (2, 4, 1)
            // and (2, 5, 4): even steps point towards the pole, odd ones fill the gaps.
            int top = i * (i + 1) / 2, bottomRow = (i + 1) * (i + 2) / 2;
            for (int j = 0; j <= 2 * i; j++)
            {
                int p, q, r;
                if (j % 2 == 0)
                {
                    (p, q, r) = (top, bottomRow + 1, bottomRow);
                    top++;
                    bottomRow++;
                }
                else (p, q, r) = (top, bottomRow, top - 1);
                triangles.Add(map.items[p]);
                triangles.Add(map.items[reverse ? r : q]);
                triangles.Add(map.items[reverse ? q : r]);
            }
        }
    }

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1, 1);
        float theta = MathF.Acos(dot) * t;
        // The part of b at right angles to a; a and b must be unit vectors. If they are parallel
        // or opposite it vanishes and cannot be normalized, so a is returned.
        var relative = b - a * dot;
        if (relative.LengthSquared() < 1e-12f) return a;
        return a * MathF.Cos(theta) + Vector3.Normalize(relative) * MathF.Sin(theta);
    }
}
