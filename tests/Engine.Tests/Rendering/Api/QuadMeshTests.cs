/*
 * Checks the facing and texture coordinates of a quad built by MeshPrimitives.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class QuadMeshTests
{
    [Fact]
    public void Quad_FacesMinusZ_AndSpansItsTextureFromBottomLeftToTopRight()
    {
        var quad = MeshPrimitives.Quad(2, Color.white);
        Assert.Equal(6, quad.vertices.Length);
        Assert.All(quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var uvs = quad.uv;
        // Side 2 puts the corners at -1 and 1, so X / 2 + 0.5 turns -1 into 0 and 1 into 1.
        for (int i = 0; i < uvs.Length; i++)
            Assert.Equal(new Vector2(quad.vertices[i].X / 2 + 0.5f, quad.vertices[i].Y / 2 + 0.5f), uvs[i]);
        Assert.Contains(new Vector2(0, 0), uvs);
        Assert.Contains(new Vector2(1, 1), uvs);
        quad.Release();
    }
}
