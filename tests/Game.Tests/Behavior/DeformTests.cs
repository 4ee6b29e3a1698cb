/*
 * Tests a component that pushes mesh vertices about in timed steps, started either by a delay or
 * by a first touch. Each test builds a small mesh with a duplicated edge, lets game time pass,
 * then compares the step count and the vertex positions with the starting shape.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Behavior;

public class DeformTests
{
    // Two triangles sharing an edge, with the shared corners duplicated as a mesh seam would have them.
    static Mesh Seamed()
    {
        var mesh = new Mesh();
        // Vertices 0 and 3 coincide, as do 1 and 4; they must move alike or the surface would tear
        // open along the shared edge.
        mesh.SetVertices(new Vector3[] { new(1, 0, 5), new(0, 1, 5), new(0, 0, 5), new(1, 0, 5), new(0, 1, 5), new(1, 1, 5) });
        mesh.SetIndices([0, 1, 2, 3, 4, 5]);
        return mesh;
    }

    static Deform Build(GameHarness h, Mesh mesh, bool onCollision)
    {
        var obj = new SceneObject("Rock");
        var d = obj.AddComponent<Deform>();
        d.mesh = mesh;
        d.activateOnCollision = onCollision;
        h.Scene.AddRoot(obj);
        return d;
    }

    [Fact]
    public void Animation_MakesIterationsSteps_AfterTheDelay_AndMovesSharedVerticesTogether()
    {
        using var h = new GameHarness();
        var mesh = Seamed();
        var d = Build(h, mesh, onCollision: false);
        // No step at 1.9 s and one at 2.1 s puts the default delay at about 2 s.
        h.Seconds(1.9f);
        Assert.Equal(0, d.StepCount);
        h.Seconds(0.2f);
        Assert.Equal(1, d.StepCount);
        var v = mesh.vertices;
        Assert.Equal(v[0], v[3]);
        Assert.Equal(v[1], v[4]);
        float moved = (new Vector3(1, 0, 5) - v[0]).Length();
        Assert.InRange(moved, 0.1f - 1e-5f, 0.15f + 1e-5f);
        // Ample time for further steps, so a count of five shows that the animation ends by
        // itself.
        h.Seconds(10);
        Assert.Equal(5, d.StepCount);
    }

    [Fact]
    public void OnCollision_StartsOnFirstContactOnly_AndEachStepReplacesTheShape()
    {
        using var h = new GameHarness();
        var mesh = Seamed();
        var d = Build(h, mesh, onCollision: true);
        // With no delay left, three seconds without a step prove that the component is waiting for
        // contact.
        d.delay = 0;
        h.Seconds(3);
        Assert.Equal(0, d.StepCount);
        d.Touched();
        d.Touched();
        h.Seconds(6);
        Assert.Equal(5, d.StepCount);
        // Each step draws between its offset and the previous step's value: never more than the last offset
        // 0.3, and far below the 1.0 that summing five steps would give.
        float moved = (new Vector3(1, 1, 5) - mesh.vertices[5]).Length();
        Assert.InRange(moved, 0.1f - 1e-4f, 0.3f + 1e-4f);
    }

    [Fact]
    public void Reenabling_RestoresTheUndeformedMesh()
    {
        using var h = new GameHarness();
        var mesh = Seamed();
        var d = Build(h, mesh, onCollision: true);
        h.Frames(1);
        // Deforms the mesh first, so that the comparison after switching off and on has something
        // to undo.
        d.DeformPlanet();
        d.sceneObject.SetActive(false);
        d.sceneObject.SetActive(true);
        Assert.Equal(d.originalVertices, mesh.vertices);
        Assert.False(d.collisionProcessed);
    }
}
