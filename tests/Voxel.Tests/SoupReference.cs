using Engine.Jobs;
using OrbolithCom.Extensions;
using OrbolithCom.MarchingCubes;

namespace Voxel.Tests;

/// <summary>
/// The triangle-soup mesher the indexed one replaced, as a reference: cell by cell in index order, each cell's
/// edge vertices interpolated from the table's corner order and its triangles written corner by corner. Its
/// surface is what the indexed mesh must show.
/// </summary>
static class SoupReference
{
    /// <summary>Every triangle's corners in order.</summary>
    public static Vector3[] Corners(NativeArray<float> densities, int n, float iso = 0)
    {
        var job = new MarchingCubesJob { densities = densities, chunkSize = n };
        var result = new List<Vector3>();
        for (int index = 0; index < n * n * n; index++)
        {
            var p = new Int3(index / (n * n), index / n % n, index % n);
            var d = job.GetDensities(p);
            int c = job.CalculateCubeIndex(d, iso);
            if (c == 0 || c == 255) continue;
            var list = job.GenerateVertexList(d, job.GetCorners(p), Tables.EdgeTable[c], iso);
            for (int i = 0; i < 15 && Tables.TriangleTable[15 * c + i] != -1; i++) result.Add(list[Tables.TriangleTable[15 * c + i]]);
        }
        return [.. result];
    }

    /// <summary>The summed area of the triangles whose corners are all finite.</summary>
    public static double Area(ReadOnlySpan<Vector3> corners)
    {
        double area = 0;
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            Vector3 a = corners[t], b = corners[t + 1], c = corners[t + 2];
            double twice = Vector3.Cross(b - a, c - a).Length();
            if (double.IsFinite(twice)) area += twice / 2;
        }
        return area;
    }

    /// <summary>Within 1e-5 in every component, NaN matching NaN.</summary>
    public static bool Close(Vector3 a, Vector3 b) => Close(a.X, b.X) && Close(a.Y, b.Y) && Close(a.Z, b.Z);

    static bool Close(float a, float b) => float.IsNaN(a) ? float.IsNaN(b) : MathF.Abs(a - b) <= 1e-5f;
}
