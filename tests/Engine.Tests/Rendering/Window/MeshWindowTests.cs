/*
 * Draws small meshes in a real window and judges them by pixels of saved screenshots and by the
 * backend's upload and rewrite counters. The tests share a window, a camera and a square built by
 * the helpers, so the pixel positions follow from the camera's distance of 8. A first frame puts
 * the meshes on the GPU; changes after it must rewrite those buffers and not upload new ones.
 * Screenshots are read back after the window has closed.
 */
using Tests.Shared;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Window;

public class MeshWindowTests
{
    const int Width = 480, Height = 320;

    // The test's window, uncapped, stepping 1/60 s a frame.
    static PlayedScene OpenWindow() =>
        SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 }).Build();

    // The main camera, 8 in front of the origin looking along +Z, on black.
    static SceneObject BlackCamera()
    {
        var cam = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -8);
        cam.AddComponent<Camera>().backgroundColor = Color.black;
        return cam;
    }

    // A square facing the camera (which looks along +Z), four shared vertices and six indices.
    static Mesh IndexedSquare(Color color)
    {
        // Marked dynamic because the tests change its colours or indices after it was first drawn.
        var mesh = new Mesh { name = "Square", isDynamic = true };
        mesh.SetVertices([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)]);
        mesh.SetColors([color, color, color, color]);
        // The two triangles share the diagonal from vertex 0 to vertex 2: the first covers the
        // upper left half, the second the lower right.
        mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        mesh.RecalculateNormals();
        return mesh;
    }

    [WindowFact]
    public void DynamicIndexedMesh_IsRewrittenInPlace_AndInstancesDraw()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-tests");
        // Names of their own, so two test runs on one machine never read each other's pictures.
        string id = Guid.NewGuid().ToString("N");
        string before = Path.Combine(dir, $"{id}-mesh-before.png"), after = Path.Combine(dir, $"{id}-mesh-after.png");
        using (var played = OpenWindow())
        {
            var runner = played.Runner;
            var module = played.Render!;
            // The cast gives access to MeshUploads and MeshRewrites.
            var backend = (RaylibRenderBackend)module.Backend;
            var cam = BlackCamera();
            var lamp = new SceneObject("Lamp");
            // The lamp stands between the camera at z −8 and the square at z 0, so it lights the
            // side the camera sees.
            lamp.transform.position = new Vector3(0, 0, -3);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 30;
            var square = IndexedSquare(Color.red);
            var obj = new SceneObject("Square");
            obj.transform.position = new Vector3(-2, 0, 0);
            obj.AddComponent<MeshFilter>().mesh = square;
            obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderLibrary.Lit);
            var rock = MeshPrimitives.Cube(0.6f, Color.blue);
            var rockMaterial = new Material(ShaderLibrary.Lit);
            // The blue emission keeps the rocks visible whatever light reaches them.
            rockMaterial.SetColor("_EmissionColor", new Color(0, 0, 0.6f));
            var belt = new SceneObject("Belt");
            // The instances are submitted anew from OnFrame in each frame, so they appear in both
            // pictures.
            belt.AddComponent<InstancedDrawer>().draw = () => Graphics.DrawMeshInstanced(rock, rockMaterial,
                [Matrix4x4.CreateTranslation(2, 1, 0), Matrix4x4.CreateTranslation(2, -1, 0)]);
            foreach (var o in new[] { cam, lamp, obj, belt }) runner.ActiveScene.AddRoot(o);

            // The request is made first and the next RunFrame takes the picture, so this one shows
            // the red square of the first frame.
            module.Backend.CaptureScreenshot(before);
            runner.RunFrame(1f / 60);
            // Read after the first frame, when the square and the rock have been uploaded.
            int uploads = backend.MeshUploads;
            square.ColorsForWriting().Fill(Color.green);
            // The fill writes straight into the mesh's colours, so the mesh has to be told that
            // they changed.
            square.MarkChanged();
            runner.RunFrame(1f / 60);
            module.Backend.CaptureScreenshot(after);
            runner.RunFrame(1f / 60);
            Assert.Equal(uploads, backend.MeshUploads);
            // Two frames were drawn since the change, yet it is written once: a frame without a
            // new change rewrites nothing.
            Assert.Equal(1, backend.MeshRewrites);
        }
        var first = Texture2D.LoadFromFile(before);
        var second = Texture2D.LoadFromFile(after);
        File.Delete(before);
        File.Delete(after);
        // Half the view is 8·tan 30° ≈ 4.62 units high and 160 pixels, so x −2 lies 69.3 pixels
        // left of the middle: 240 − 69.3 gives column 170. Height scales x as well, because pixels
        // are square.
        int sx = (int)(Width * 0.5f - 2 / (8 * MathF.Tan(30 * Maths.Deg2Rad)) * Height * 0.5f);
        var red = first.GetPixel(sx, Height / 2);
        var green = second.GetPixel(sx, Height / 2);
        Assert.True(red.r > 0.3f && red.g < 0.1f, $"square before: {red}");
        Assert.True(green.g > 0.3f && green.r < 0.1f, $"square after: {green}");
        int rx = (int)(Width * 0.5f + 2 / (8 * MathF.Tan(30 * Maths.Deg2Rad)) * Height * 0.5f);
        // One unit is about 34.6 pixels, so the rocks at y ±1 lie on rows 194 and 126. Both are
        // checked, so the direction in which the rows run does not matter.
        int ry = (int)(Height * 0.5f + 1 / (8 * MathF.Tan(30 * Maths.Deg2Rad)) * Height * 0.5f);
        var upper = second.GetPixel(rx, ry);
        var lower = second.GetPixel(rx, Height - ry);
        Assert.True(upper.b > 0.3f && lower.b > 0.3f, $"instances: {upper}, {lower}");
        Assert.True(second.GetPixel(rx, Height / 2).b < 0.05f, "gap between the instances is background");
    }

    [WindowFact]
    public void DynamicIndexedMesh_WithNewIndices_DrawsThemFromItsRewrittenIndexBuffer()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-mesh-indices.png");
        using (var played = OpenWindow())
        {
            var runner = played.Runner;
            var module = played.Render!;
            var backend = (RaylibRenderBackend)module.Backend;
            var cam = BlackCamera();
            var square = IndexedSquare(Color.red);
            var material = new Material(ShaderLibrary.Lit);
            // The scene gets no lamp, so the red emission is what makes the square bright enough
            // to tell from the background.
            material.SetColor("_EmissionColor", new Color(0.8f, 0, 0));
            var obj = new SceneObject("Square");
            obj.AddComponent<MeshFilter>().mesh = square;
            obj.AddComponent<MeshRenderer>().sharedMaterial = material;
            runner.ActiveScene.AddRoot(cam);
            runner.ActiveScene.AddRoot(obj);
            runner.RunFrame(1f / 60);
            int uploads = backend.MeshUploads;
            // Only the triangle over the left edge (vertices 0, 1, 2 span x −1…1 along the top): the right half's
            // lower triangle must be gone, drawn from the same buffers.
            square.SetIndices([0, 1, 2]);
            module.ScreenshotPath = path;
            // One frame has run already and two follow, which makes three; the new indices are
            // drawn in both of the later ones.
            module.ScreenshotAfterFrames = 3;
            runner.RunFrame(1f / 60);
            runner.RunFrame(1f / 60);
            // The shorter index list must fit into the buffers already there, without another
            // upload.
            Assert.Equal(uploads, backend.MeshUploads);
        }
        var picture = Texture2D.LoadFromFile(path);
        File.Delete(path);
        // Pixels per world unit at the square's distance, about 34.6. The kept point then lies at
        // column 219, row 170, and the dropped one at column 260, row 149.
        float scale = 1 / (8 * MathF.Tan(30 * Maths.Deg2Rad)) * Height * 0.5f;
        // Points far from the diagonal on either side, whichever way the picture's rows run: (−0.6, ±0.3) lies in
        // the kept triangle, (0.6, ∓0.3) in the dropped one.
        var kept = picture.GetPixel((int)(Width * 0.5f - 0.6f * scale), (int)(Height * 0.5f + 0.3f * scale));
        var dropped = picture.GetPixel((int)(Width * 0.5f + 0.6f * scale), (int)(Height * 0.5f - 0.3f * scale));
        Assert.True(kept.r > 0.3f, $"the kept triangle: {kept}");
        Assert.True(dropped.r < 0.05f, $"the dropped triangle is background: {dropped}");
    }

    // The square of IndexedSquare in native buffers, as a mesher's job leaves them.
    static NativeMeshView NativeSquare(Color color, float z = 0)
    {
        // The normals point along −Z, towards the camera.
        var normal = new Vector3(0, 0, -1);
        // The last two arguments are the counts of vertices and indices, 4 and 6. The caller owns
        // the arrays and must dispose them.
        return new NativeMeshView(
            new Engine.Jobs.NativeArray<Vector3>([new(-1, -1, z), new(-1, 1, z), new(1, 1, z), new(1, -1, z)]),
            new Engine.Jobs.NativeArray<Vector3>([normal, normal, normal, normal]),
            new Engine.Jobs.NativeArray<uint>(Enumerable.Repeat(NativeMeshView.Pack(color), 4).ToArray()),
            new Engine.Jobs.NativeArray<int>([0, 1, 2, 0, 2, 3]), 4, 6);
    }

    [WindowFact]
    public void NativeMesh_DrawsFromItsBuffers_ColoursChangedInPlace_AndTheOtherSetSwappedIn()
    {
        string id = Guid.NewGuid().ToString("N");
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-tests");
        string[] shots = [Path.Combine(dir, $"{id}-native-red.png"), Path.Combine(dir, $"{id}-native-green.png"), Path.Combine(dir, $"{id}-native-blue.png")];
        // Both sets have the same number of vertices and indices, so the second fits into the
        // first one's GPU buffers.
        var red = NativeSquare(Color.red);
        var blue = NativeSquare(Color.blue);
        using (var played = OpenWindow())
        {
            var runner = played.Runner;
            var module = played.Render!;
            var backend = (RaylibRenderBackend)module.Backend;
            var cam = BlackCamera();
            // Unlit shows the vertex colours without a lamp, so each picture tells directly which
            // buffers were drawn.
            var material = new Material(ShaderLibrary.Unlit);
            var square = new Mesh { name = "NativeSquare", isDynamic = true };
            square.ShowNative(red);
            var obj = new SceneObject("Square");
            obj.AddComponent<MeshFilter>().mesh = square;
            obj.AddComponent<MeshRenderer>().sharedMaterial = material;
            runner.ActiveScene.AddRoot(cam);
            runner.ActiveScene.AddRoot(obj);
            runner.RunFrame(1f / 60);
            // The frame after each request takes the picture, so the buffers may not change again
            // until that frame has run.
            module.Backend.CaptureScreenshot(shots[0]);
            runner.RunFrame(1f / 60);
            int uploads = backend.MeshUploads;
            // The owner repaints the shown buffers and says so.
            red.colors.AsSpan().Fill(NativeMeshView.Pack(Color.green));
            square.MarkChanged();
            runner.RunFrame(1f / 60);
            module.Backend.CaptureScreenshot(shots[1]);
            runner.RunFrame(1f / 60);
            // The next mesh came in the other set: shown in its place, its buffers rewritten into the same GPU copy.
            square.ShowNative(blue);
            runner.RunFrame(1f / 60);
            module.Backend.CaptureScreenshot(shots[2]);
            runner.RunFrame(1f / 60);
            Assert.Equal(uploads, backend.MeshUploads);
            // One rewrite for the repainted colours and one for the swap; the extra frames for the
            // screenshots add none.
            Assert.Equal(2, backend.MeshRewrites);
        }
        // The middle pixel lies on the square in all three pictures, as it is centred on the
        // origin.
        var pixels = shots.Select(p => Texture2D.LoadFromFile(p).GetPixel(Width / 2, Height / 2)).ToArray();
        foreach (var shot in shots) File.Delete(shot);
        Assert.True(pixels[0].r > 0.5f && pixels[0].g < 0.1f, $"red set: {pixels[0]}");
        Assert.True(pixels[1].g > 0.5f && pixels[1].r < 0.1f, $"repainted in place: {pixels[1]}");
        Assert.True(pixels[2].b > 0.5f && pixels[2].g < 0.1f, $"the other set: {pixels[2]}");
        // The buffers are freed after the window has closed, because the mesh shows them without
        // owning them until then.
        foreach (var view in new[] { red, blue })
        {
            view.positions.Dispose(); view.normals.Dispose(); view.colors.Dispose(); view.indices.Dispose();
        }
    }

    [WindowFact]
    public void BrokenShader_IsReportedOnce_AndItsMeshDrawsWithTheLitShader()
    {
        string path = Path.Combine(Path.GetTempPath(), "kestrune-tests", $"{Guid.NewGuid():N}-broken-shader.png");
        // Opened before the window, so that it also catches errors logged while the shader is
        // compiled.
        using var log = new MemoryLogSink();
        using (var played = OpenWindow())
        {
            var runner = played.Runner;
            var module = played.Render!;
            var cam = BlackCamera();
            var broken = new Shader("broken", "#version 330\nvoid main() { nonsense }", "#version 330\nvoid main() {}");
            var obj = new SceneObject("Square");
            obj.AddComponent<MeshFilter>().mesh = IndexedSquare(Color.red);
            obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(broken);
            runner.ActiveScene.AddRoot(cam);
            runner.ActiveScene.AddRoot(obj);
            module.ScreenshotPath = path;
            module.ScreenshotAfterFrames = 3;
            for (int i = 0; i < 3; i++) runner.RunFrame(1f / 60);
            // A shader that does not compile is a failure of the run, counted once however often it is drawn.
            Assert.Equal(1, runner.ExceptionCount);
        }
        // Single fails on none as well as on two, so three frames with the broken shader may log
        // the error just once.
        Assert.Single(log.Lines(LogLevel.Error), l => l.StartsWith("compiling shader 'broken': ", StringComparison.Ordinal) && l.Contains("broken.vs line 2: "));
        var centre = Texture2D.LoadFromFile(path).GetPixel(Width / 2, Height / 2);
        File.Delete(path);
        // The limit for red is low because the test adds no lamp; green near zero shows that the
        // square kept its own vertex colour.
        Assert.True(centre.r > 0.1f && centre.g < 0.05f, $"square drawn with the fallback: {centre}");
    }

    /// <summary>
    /// Runs a draw call supplied by the test in each frame; with no action set it draws nothing.
    /// </summary>
    sealed class InstancedDrawer : Component
    {
        public Action? draw;
        protected internal override void OnFrame() => draw?.Invoke();
    }
}
