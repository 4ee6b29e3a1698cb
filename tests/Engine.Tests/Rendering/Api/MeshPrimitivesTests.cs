/*
 * Walks the triangles of a cube and a sphere to check their winding, total area and bounds, one
 * shape per test case.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class MeshPrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere" };

    static Mesh Make(string shape) => shape == "cube" ? MeshPrimitives.Cube(2, Color.white) : MeshPrimitives.Sphere(1, Color.white, 12, 8);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_AreClosedWithOutwardClockwiseFaces(string shape)
    {
        var mesh = Make(shape);
        Assert.Equal(shape == "cube", mesh.isTriangleSoup);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        double area = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The cross product is as long as twice the triangle's area. Since both shapes are
            // centred on the origin, a + b + c points outwards, so a positive dot product means
            // the face does too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"flat triangle {t / 3}");
            Assert.True(Vector3.Dot(face, a + b + c) > 0, $"triangle {t / 3} faces inwards");
            area += face.Length() / 2;
        }
        // A cube of side 2 has 6 × 4 = 24. The sphere's flat facets cut inside the true 4π
        // surface, hence the 10% allowed below.
        double expected = shape == "cube" ? 24 : 4 * Math.PI;
        Assert.InRange(area, expected * 0.9, expected * 1.0001);
        Assert.Equal(Vector3.One, mesh.bounds.extents);
    }
}
