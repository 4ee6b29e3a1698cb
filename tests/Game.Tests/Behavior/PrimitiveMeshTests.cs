/*
 * Checks how ball meshes are shared and released: balls of the same size use one mesh, a deforming
 * ball works on its own copy, and a mesh is released once its last user is destroyed. The single
 * test follows this from creation through destruction to a new ball.
 */
using Engine;
using Engine.Rendering;

namespace Game.Tests.Behavior;

public class PrimitiveMeshTests
{
    static SceneObject Ball(GameHarness h, string name, float size, bool deformed = false)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<PrimitiveMesh>().size = size;
        // Without waiting for a collision or a delay, the ball deforms by itself as soon as frames
        // run.
        if (deformed)
        {
            var d = obj.AddComponent<Deform>();
            d.activateOnCollision = false;
            d.delay = 0;
        }
        h.Scene.AddRoot(obj);
        return obj;
    }

    static Mesh MeshOf(SceneObject obj) => obj.GetComponent<MeshFilter>()!.mesh!;

    [Fact]
    public void BallsOfOneLook_ShareOneMesh_ADeformedOneTakesACopy_AndTheMeshGoesWithItsLastUser()
    {
        using var h = new GameHarness();
        var a = Ball(h, "a", 0.5f);
        var b = Ball(h, "b", 0.5f);
        var larger = Ball(h, "larger", 0.7f);
        var dented = Ball(h, "dented", 0.5f, deformed: true);
        var shared = MeshOf(a);
        var untouched = shared.vertices;
        // Gives the deformation time to take steps; StepCount below proves that it did.
        h.Seconds(1);

        Assert.Same(shared, MeshOf(b));
        Assert.NotSame(shared, MeshOf(larger));
        Assert.True(dented.GetComponent<Deform>()!.StepCount > 0);
        Assert.NotSame(shared, MeshOf(dented));
        Assert.NotEqual(untouched, MeshOf(dented).vertices);
        Assert.Equal(untouched, shared.vertices);

        // Kept in a variable because the mesh cannot be looked up through its ball once that is
        // destroyed.
        var dentedMesh = MeshOf(dented);
        SceneObject.Destroy(a);
        SceneObject.Destroy(dented);
        // Destruction is checked after a frame. Ball b still uses the shared mesh, so only the
        // dented copy is released here.
        h.Frames(1);
        Assert.False(shared.isReleased);
        Assert.True(dentedMesh.isReleased);
        SceneObject.Destroy(b);
        h.Frames(1);
        Assert.True(shared.isReleased);
        Assert.False(MeshOf(larger).isReleased);

        // A ball made after the last user went gets a live mesh of the look again.
        var again = Ball(h, "again", 0.5f);
        Assert.False(MeshOf(again).isReleased);
        Assert.Equal(untouched, MeshOf(again).vertices);
    }
}
