using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class MeshPrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere" };

    static Mesh Make(string shape) => shape == "cube" ? MeshPrimitives.Cube(2, Color.white) : MeshPrimitives.Sphere(1, Color.white, 12, 8);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_AreClosedSoupsWithOutwardClockwiseFaces(string shape)
    {
        var mesh = Make(shape);
        Assert.True(mesh.isTriangleSoup);
        var p = mesh.Positions;
        double area = 0;
        for (int t = 0; t < p.Length; t += 3)
        {
            var face = Vector3.Cross(p[t + 1] - p[t], p[t + 2] - p[t]);
            Assert.True(face.Length() > 1e-6f, $"flat triangle {t / 3}");
            Assert.True(Vector3.Dot(face, p[t] + p[t + 1] + p[t + 2]) > 0, $"triangle {t / 3} faces inwards");
            area += face.Length() / 2;
        }
        double expected = shape == "cube" ? 24 : 4 * Math.PI;
        Assert.InRange(area, expected * 0.9, expected * 1.0001);
        Assert.Equal(Vector3.One, mesh.bounds.extents);
    }
}
