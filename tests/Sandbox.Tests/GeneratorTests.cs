/*
 * Pins the layout that the generator's default chunk settings give for bounds of 10: volume size,
 * chunk count, centres and names.
 */
using Engine.Compute;

namespace Sandbox.Tests;

public sealed class GeneratorTests
{
    [Fact]
    public void Defaults_Make37CubedVolume_And64ChunksCentredOnTheQuarterLines()
    {
        using var scene = new GeneratorScene();
        var gen = scene.Generator;
        Assert.Equal(37, gen.rawDensityTexture!.width);
        Assert.Equal((37, 37, TextureDimension.Tex3D), (gen.rawDensityTexture.height, gen.rawDensityTexture.volumeDepth, gen.rawDensityTexture.dimension));
        Assert.Equal(64, gen.chunks.Length);
        Assert.All(gen.chunks, c => Assert.Equal(2.5f, c.size));
        // Four chunks per axis are 10 / 4 = 2.5 wide, so the first centre is -5 + 1.25 = -3.75.
        // Chunk 1 differs from the corner only in Z, so Z varies fastest.
        var centres = gen.chunks.SelectMany(c => new[] { c.centre.X, c.centre.Y, c.centre.Z }).Distinct().Order().ToArray();
        Assert.Equal(new[] { -3.75f, -1.25f, 1.25f, 3.75f }, centres);
        Assert.Equal(new Vector3(-3.75f, -3.75f, -1.25f), gen.chunks[1].centre);
        Assert.Equal("Chunk (0, 0, 1)", gen.chunks[1].filter.sceneObject.name);
        Assert.True(gen.triangles > 100);
    }
}
