/*
 * Follows the GpuMemory counters through one windowed run and past its end. The scene draws a cube
 * mesh and, through TextureDrawer, a texture the test can swap. The first frame gives the base
 * counts, and the later steps are measured against them, so their order matters.
 */
using Tests.Shared;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering.Window;

/// <summary>GPU copies of meshes and textures have an owner: released at once, evicted when unused, none after close.</summary>
public class GpuMemoryWindowTests
{
    /// <summary>
    /// Draws its texture in each OnGui call; setting the field to null stops the use without
    /// releasing the texture.
    /// </summary>
    sealed class TextureDrawer : Component
    {
        public Texture2D? texture;
        protected internal override void OnGui()
        {
            if (texture is not null) Gui.DrawTexture(new Rect(0, 0, 16, 16), texture);
        }
    }

    [WindowFact]
    public void ReleasedMeshAndTexture_LeaveTheGpuAtOnce_UnusedTexturesAreEvicted_AndNothingOutlivesTheWindow()
    {
        using (var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = 320, height = 240, targetFps = 0 })
            .Ui().Build())
        {
            var runner = played.Runner;
            var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0, 0, -6);
            cam.AddComponent<Camera>();
            var cube = new SceneObject("Cube");
            var shape = cube.AddComponent<PrimitiveMesh>();
            cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderLibrary.Lit);
            var drawer = new SceneObject("Drawer").AddComponent<TextureDrawer>();
            drawer.texture = Texture2D.Solid(Color.red);
            foreach (var o in new[] { cam, cube, drawer.sceneObject }) runner.ActiveScene.AddRoot(o);

            runner.RunFrame(1f / 60);
            int meshes = GpuMemory.LiveMeshes, textures = GpuMemory.LiveTextures;
            Assert.True(meshes >= 1 && textures >= 2, $"{meshes} meshes, {textures} textures on the GPU");

            // Fetched before the destroy, because the cube's filter is the way to it.
            var mesh = cube.GetComponent<MeshFilter>()!.mesh!;
            SceneObject.Destroy(cube);
            runner.RunFrame(1f / 60);
            Assert.True(mesh.isReleased);
            Assert.Equal(meshes - 1, GpuMemory.LiveMeshes);

            drawer.texture.Release();
            // No frame runs in between: Release itself must lower the count. The released texture
            // is replaced before the next frame would draw it.
            Assert.Equal(textures - 1, GpuMemory.LiveTextures);

            // A texture nobody draws any more goes after ten idle seconds of frames.
            var unused = Texture2D.Solid(Color.blue);
            drawer.texture = unused;
            runner.RunFrame(1f / 60);
            Assert.Equal(textures, GpuMemory.LiveTextures);
            drawer.texture = null;
            // 750 frames of 1/60 s make 12.5 s, safely past the ten idle seconds.
            for (int i = 0; i < 750; i++) runner.RunFrame(1f / 60);
            Assert.True(GpuMemory.LiveTextures < textures, $"{GpuMemory.LiveTextures} textures still on the GPU");
        }
        // Counted after the using block has closed the window, when the scene's remaining meshes
        // and textures must be gone too.
        Assert.Equal(0, GpuMemory.Live);
    }
}
