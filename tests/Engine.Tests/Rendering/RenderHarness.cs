/*
 * Runs the render module without a window so that tests can step frames and read what was drawn.
 * RenderHarness builds a runner with a back end, adds objects and cameras, and exposes the
 * recordings through Backend. FaultyBackend wraps a HeadlessRenderBackend and forwards draws to
 * it, except that it throws for one object name; a test passes it to the constructor to see how
 * the renderer copes. Disposing the harness ends the played scene.
 */
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Rendering;

/// <summary>A headless runner with the render module, stepping fixed 1/60 s frames.</summary>
sealed class RenderHarness : IDisposable
{
    public const float Dt = 1f / 60;

    readonly PlayedScene _played;

    public RenderHarness(int width = 800, int height = 600, IRenderBackend? backend = null)
    {
        _played = SceneRunnerBuilder.Headless(Dt).Screen(width, height).Render(backend ?? new HeadlessRenderBackend()).Build();
        // Runner reads _played, so the scene has to be built first.
        Module = Runner.GetModule<RenderModule>()!;
    }

    public SceneRunner Runner => _played.Runner;
    public RenderModule Module { get; }
    /// <summary>
    /// Gives the recording back end in both setups: directly, or from inside a FaultyBackend. A
    /// back end of another type fails the cast.
    /// </summary>
    public HeadlessRenderBackend Backend => Module.Backend as HeadlessRenderBackend ?? ((FaultyBackend)Module.Backend).Inner;
    public Scene Scene => Runner.ActiveScene;

    public SceneObject Add(SceneObject o) => _played.Add(o);

    /// <summary>
    /// The default tag makes this a candidate for Camera.main; pass another tag for a camera that
    /// should not draw the scene. The pose is set before the object is added.
    /// </summary>
    public Camera AddCamera(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { tag = tag };
        o.transform.SetPositionAndRotation(position, rotation);
        var cam = o.AddComponent<Camera>();
        Add(o);
        return cam;
    }

    public void Frames(int n) => _played.Frames(n);

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public void Dispose() => _played.Dispose();
}

/// <summary>A headless back end whose mesh draws throw for objects of one name.</summary>
sealed class FaultyBackend(string failingObject) : IRenderBackend
{
    public HeadlessRenderBackend Inner { get; } = new();
    public Engine.UI.IUiPainter Painter => Inner.Painter;
    public bool WantsQuit => false;
    public void BeginFrame() => Inner.BeginFrame();
    public void BeginScene(in CameraView camera, ReadOnlySpan<LightData> lights, Color ambient) => Inner.BeginScene(camera, lights, ambient);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, string objectName)
    {
        // Thrown before forwarding, so the failed draw leaves no record in Inner.
        if (objectName == failingObject) throw new InvalidOperationException("index 9 is outside the mesh");
        Inner.DrawMesh(mesh, material, model, objectName);
    }

    /// <summary>
    /// Instanced draws carry no object name, so they cannot be made to fail.
    /// </summary>
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models) => Inner.DrawMeshInstanced(mesh, material, models);
    public void DrawQuads(ReadOnlySpan<QuadVertex> corners, Material? material, string objectName) => Inner.DrawQuads(corners, material, objectName);
    public void EndScene() => Inner.EndScene();
    public void EndFrame() => Inner.EndFrame();
    public void CaptureScreenshot(string path, Action<string?>? written = null) => Inner.CaptureScreenshot(path, written);
    public void Dispose() => Inner.Dispose();
}
