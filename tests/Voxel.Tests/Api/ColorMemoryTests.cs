using OrbolithCom;

namespace Voxel.Tests.Api;

public class ColorMemoryTests
{
    // A point names the edge it lies on: a save's edge middle, or a vertex position from builds that remembered
    // colours by position. (x, y, z, axis) of the edge, or null for none; chunks of 4 cells (5 samples per axis).
    public static TheoryData<Vector3, (int, int, int, int)?> Points => new()
    {
        { new(0.5f, 0, 0), (0, 0, 0, 0) },
        { new(2, 3.25f, 1), (2, 3, 1, 1) },
        { new(4, 4, 3.9f), (4, 4, 3, 2) },
        { new(1, 2, 3), null },
        { new(0.5f, 0.5f, 0), null },
        { new(-0.5f, 0, 0), null },
        { new(4.5f, 0, 0), null },
        { new(0, 5, 0.5f), null },
        { new(float.NaN, 0, 0), null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void EdgeAt_NamesTheEdgeAPointLiesOn(Vector3 point, (int, int, int, int)? expected)
    {
        const int n = 4;
        int edge = ColorMemory.EdgeAt(point, n);
        Assert.Equal(expected is var (x, y, z, axis) ? ColorMemory.Edge(x, y, z, axis, n + 1) : -1, edge);
        if (edge >= 0) Assert.Equal(edge, ColorMemory.EdgeAt(ColorMemory.Middle(edge, n), n));
    }

    [Fact]
    public void EveryEdgeMiddle_NamesItsOwnEdge()
    {
        const int n = 3;
        for (int edge = 0; edge < ColorMemory.Length(n); edge++)
        {
            var middle = ColorMemory.Middle(edge, n);
            // Edges that leave the chunk from its high faces have no middle inside it.
            bool inside = middle.X < n + 0.01f && middle.Y < n + 0.01f && middle.Z < n + 0.01f;
            Assert.Equal(inside ? edge : -1, ColorMemory.EdgeAt(middle, n));
        }
    }
}
