/*
 * Pins the numeric contracts that the density field is built on: the mapping between flat indices
 * and grid coordinates, the value of each shape at chosen offsets, the easing curve and the noise
 * range. The shape table feeds GetDensity with offsets from a centre, and the crater shapes in it
 * depend on the same easing that InExp_EasesFromZeroToOne checks alone.
 */
using OrbolithCom;
using OrbolithCom.Extensions;

namespace Voxel.Tests.Api;

public class GridAndShapeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    public void FlattenExpand_RoundTripEveryIndex(int size)
    {
        Assert.Equal(new Int3(0, 0, 0), CoordinateConversion.Expand(0, size));
        Assert.Equal(new Int3(size - 1, size - 1, size - 1), CoordinateConversion.Expand(size * size * size - 1, size));
        for (int i = 0; i < size * size * size; i++)
            Assert.Equal(i, CoordinateConversion.Flatten(CoordinateConversion.Expand(i, size), size));
        // Fixes the axis order, which a round trip alone cannot: x weighs most and z least. For
        // size 17, (2, 1, 0) is (2 · 17 + 1) · 17 = 595. Smaller grids have no x of 2.
        if (size > 2) Assert.Equal((2 * size + 1) * size + 0, CoordinateConversion.Flatten(2, 1, 0, size));
    }

    /// <summary>
    /// Sphere is 3(d² − R²), so (3, 4, 12) with R = 8 gives 3 · (169 − 64) = 315. Cube uses the
    /// largest component: 5² − 4² = 9. Shapes without a formula, and undefined values such as 99,
    /// give 0.
    /// </summary>
    public static TheoryData<Shape, float, float, float, float, float> ShapeValues => new()
    {
        // shape, d.x, d.y, d.z, R, expected density
        { Shape.Sphere, 0, 0, 0, 8, -192 },
        { Shape.Sphere, 8, 0, 0, 8, 0 },
        { Shape.Sphere, 3, 4, 12, 8, 3 * (169 - 64) },
        { Shape.Cube, 3, -5, 1, 4, 25 - 16 },
        { Shape.Crater, 0, 0, 0, 10, (1 - MathF.Pow(2, -10)) * 10 * 100 },
        { Shape.Crater, 10, 0, 0, 10, 0 },
        { Shape.Crater, 0, 11, 0, 10, 0 },
        { Shape.Restore, 0, 0, 0, 4, (1 - MathF.Pow(2, -10)) * 4 * 70 },
        { Shape.Restore, 0, 0, 5, 4, 0 },
        { Shape.BigCrater, 0, 7, 0, 6, 0 },
        { Shape.Capsule, 0, -6, 0, 16, -1 },
        { Shape.Capsule, 0, 0, 0, 16, -1 },
        { Shape.Capsule, 0, 4, 0, 16, -1 },
        { Shape.Capsule, 10, 0, 0, 16, 0 },
        { Shape.Capsule, 0, 14, 0, 16, 0 },
        { Shape.Capsule, 0, -16, 0, 16, 0 },
        { Shape.Torus, 8, 0, 0, 8, -16 },
        { Shape.Torus, 8, 0, 4, 8, 0 },
        { Shape.Heart, 0, 0, 0, 5, -1 },
        { Shape.Rubin, 10, 0, 0, 10.5f, 0 },
        { Shape.Rubin, 5, 5, 0, 10.5f, 0 },
        { Shape.Rubin, 0, 0, 0, 10.5f, -1 },
        { Shape.GoursatsSurface, 0, 0, 0, 10, 1 },
        { Shape.None, 1, 2, 3, 4, 0 },
        { Shape.Pyramid, 1, 2, 3, 4, 0 },
        { (Shape)99, 1, 2, 3, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(ShapeValues))]
    public void GetDensity_MatchesTheShapeFormula(Shape shape, float x, float y, float z, float radius, float expected)
    {
        // A centre off the origin shows that the value depends on the offset from it and not on
        // the absolute position.
        var centre = new Vector3(2, -3, 5);
        float value = DemoShapes.GetDensity(shape, centre + new Vector3(x, y, z), radius, centre, 7);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void BigCrater_AtCentre_IsNoiseOverTenPlusTheBump()
    {
        var p = new Vector3(3, 4, 5);
        // The noise is sampled 0.1 further along each axis than p. The bump is 0.9990234375 · 9,
        // about 8.991.
        float expected = DemoShapes.PerlinNoise3D(3.1f, 4.1f, 5.1f) / 10 + (1 - MathF.Pow(2, -10)) * 6 * 1.5f;
        Assert.Equal(expected, DemoShapes.GetDensity(Shape.BigCrater, p, 6, p, 1), 4);
    }

    /// <summary>
    /// Between 0 and 1 the curve is 2^(10(x − 1)): 0.5 gives 2^−5 = 0.03125. At 0 it is 2^−10
    /// rather than 0, so it jumps there from the flat zero below; above 1 it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0.0009765625f)]
    [InlineData(0.5f, 0.03125f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void InExp_EasesFromZeroToOne(float x, float expected) =>
        Assert.Equal(expected, MathExtensions.inExp(x), 6);

    [Fact]
    public void PerlinNoise3D_StaysInItsNominalRange()
    {
        for (float t = -20; t < 20; t += 0.37f)
        {
            float n = DemoShapes.PerlinNoise3D(t, t * 0.7f + 1, -t * 1.3f);
            Assert.InRange(n, 0, 300);
        }
    }
}
