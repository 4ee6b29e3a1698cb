/*
 * Checks when meshes and textures give up their data and what they refuse afterwards. One test
 * releases both kinds by hand and then tries to change them; the other destroys scene objects and
 * compares a mesh built by a component with one assigned from outside.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering.Api;

public class GpuOwnershipTests
{
    [Fact]
    public void ReleasedMeshAndTexture_ReleaseTwiceSafely_AndRefuseChanges()
    {
        var mesh = MeshPrimitives.Cube(1, Color.white);
        mesh.Release();
        mesh.Release();
        Assert.True(mesh.isReleased);
        Assert.Equal(0, mesh.vertexCount);
        Assert.Throws<ObjectDisposedException>(() => mesh.SetVertices([Vector3.Zero]));
        Assert.Throws<ObjectDisposedException>(mesh.MarkChanged);
        var texture = Texture2D.Solid(Color.red);
        texture.Release();
        texture.Release();
        Assert.Throws<ObjectDisposedException>(() => texture.SetPixel(0, 0, Color.blue));
        Assert.Throws<ObjectDisposedException>(texture.Apply);
    }

    [Fact]
    public void MeshMadeByAComponent_IsReleasedWithIt_AndOneSetByHandIsLeftAlone()
    {
        using var world = new TestWorld();
        var made = world.Add("made", typeof(PrimitiveMesh));
        // Taken before the destroy, so the mesh can still be inspected once its object is gone.
        var mesh = made.GetComponent<MeshFilter>()!.mesh!;
        var shared = MeshPrimitives.Cube(1, Color.white);
        var byHand = world.Add("byHand", typeof(MeshFilter));
        byHand.GetComponent<MeshFilter>()!.mesh = shared;
        world.Step();
        SceneObject.Destroy(made);
        SceneObject.Destroy(byHand);
        // The release is looked at after a further step, so it need not happen inside Destroy
        // itself.
        world.Step();
        Assert.True(mesh.isReleased);
        Assert.False(shared.isReleased);
    }
}
