/*
 * Checks meshes that show vertex data straight from native arrays instead of holding their own.
 * Buffers owns the arrays and hands out views with chosen counts; a test passes such a view to
 * ShowNative and reads the mesh back. Together the tests cover reading in place, the switch to an
 * own copy on the first write, and the refusal of counts that do not fit. The arrays must outlive
 * the mesh's use of them, so each test keeps Buffers in a using.
 */
using Engine.Jobs;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class NativeMeshTests
{
    sealed class Buffers : IDisposable
    {
        /// <summary>
        /// The arrays hold four vertices and six indices, while the default view covers three of
        /// each. The vertex at 9 and the indices of 7 are there to show up if the counts are
        /// ignored.
        /// </summary>
        public readonly NativeArray<Vector3> positions = new([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(9, 9, 9)]);
        public readonly NativeArray<Vector3> normals = new([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        /// <summary>
        /// The first colour has channels outside 0 to 1 to exercise clamping; its 0.5 becomes 127.5
        /// of 255, which rounds to 128.
        /// </summary>
        public readonly NativeArray<uint> colors = new([NativeMeshView.Pack(new Color(2f, 0.5f, -1f, 1)), 0xFF00FF00u, 0xFF00FF00u, 0u]);
        public readonly NativeArray<int> indices = new([0, 1, 2, 7, 7, 7]);

        public NativeMeshView View(int vertices = 3, int indices = 3) => new(positions, normals, colors, this.indices, vertices, indices);

        public void Dispose()
        {
            positions.Dispose(); normals.Dispose(); colors.Dispose(); indices.Dispose();
        }
    }

    [Fact]
    public void ShowNative_ReadsTheBuffersInPlace_ColoursUnpackedAsTheRendererSeesThem()
    {
        using var buffers = new Buffers();
        var mesh = new Mesh();
        mesh.ShowNative(buffers.View());
        Assert.True(mesh.isNative);
        Assert.Equal(3, mesh.vertexCount);
        Assert.Equal([0, 1, 2], mesh.Indices.ToArray());
        Assert.Equal(buffers.positions.AsSpan(0, 3).ToArray(), mesh.Positions.ToArray());
        // Bytes: the red beyond 1 saturates, the blue below 0 is 0, as the upload has always clamped them.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), mesh.Colors[0]);
        Assert.Equal(new Color(0, 1, 0, 1), mesh.Colors[1]);
        // In place: a change to the buffers shows once the owner marks it.
        buffers.positions[0] = new Vector3(5, 5, 5);
        buffers.colors[1] = NativeMeshView.Pack(Color.red);
        // Taken after the buffers were written, so the rise checked below comes from MarkChanged.
        int version = mesh.version;
        mesh.MarkChanged();
        Assert.True(mesh.version > version);
        Assert.Equal(new Vector3(5, 5, 5), mesh.Positions[0]);
        Assert.Equal(Color.red, mesh.Colors[1]);
    }

    [Fact]
    public void Setter_OnANativeMesh_TakesItsOwnCopyFirst_AndLeavesTheBuffersAlone()
    {
        using var buffers = new Buffers();
        var mesh = new Mesh();
        mesh.ShowNative(buffers.View());
        mesh.ColorsForWriting().Fill(Color.blue);
        mesh.MarkChanged();
        Assert.False(mesh.isNative);
        Assert.Equal(buffers.positions.AsSpan(0, 3).ToArray(), mesh.Positions.ToArray());
        Assert.Equal([0, 1, 2], mesh.Indices.ToArray());
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.blue, c));
        // The fill reached the mesh's copy only; the shared array still holds its green.
        Assert.Equal(0xFF00FF00u, buffers.colors[1]);
        Assert.True(mesh.hasNormals);
    }

    /// <summary>
    /// Five vertices exceed the four held and nine indices exceed the six. Four indices fit the
    /// array but do not make whole triangles, and a count below zero is refused too.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "5 vertices")]
    [InlineData(3, 9, "9 indices")]
    [InlineData(3, 4, "4 indices")]
    [InlineData(-1, 3, "-1 vertices")]
    public void ShowNative_WithCountsThatDoNotFit_IsRefusedAndTheMeshKeepsWhatItHad(int vertices, int indices, string named)
    {
        using var buffers = new Buffers();
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        mesh.SetIndices([0, 1, 2]);
        // The view is built inside the lambda, so the exception may come from the view or from
        // ShowNative.
        var e = Assert.Throws<ArgumentException>(() => mesh.ShowNative(buffers.View(vertices, indices)));
        Assert.Contains(named, e.Message);
        Assert.False(mesh.isNative);
        Assert.Equal(3, mesh.vertexCount);
    }
}
