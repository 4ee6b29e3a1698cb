using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A back end without a window: keeps the camera, lights and draws of the last frame as data so tests can
/// inspect what would have been drawn. Main thread.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    readonly List<RecordedDraw> _draws = new();
    readonly List<RecordedDraw> _building = new();
    readonly List<string> _screenshots = new();
    LightData[] _lights = [];

    public RecordingUiPainter Recorder { get; } = new();
    public IUiPainter Painter => Recorder;
    public bool WantsQuit => false;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The camera of the last 3D pass.</summary>
    public CameraView Camera { get; private set; }
    public IReadOnlyList<LightData> Lights => _lights;
    public Color Ambient { get; private set; }

    /// <summary>The draws of the last finished 3D pass.</summary>
    public IReadOnlyList<RecordedDraw> Draws => _draws;

    /// <summary>Paths of requested screenshots (no pixels exist headless, so nothing is written).</summary>
    public IReadOnlyList<string> Screenshots => _screenshots;

    public void BeginFrame()
    {
        FrameCount++;
        Recorder.Clear();
        // The virtual screen takes a size asked for, as a window would (full screen has no size to take here).
        if (Screen.TakeResolutionRequest() is { fullScreen: false } wanted) (Screen.width, Screen.height) = (wanted.width, wanted.height);
    }

    public void BeginScene(in CameraView camera, ReadOnlySpan<LightData> lights, Color ambient)
    {
        Camera = camera;
        _lights = lights.ToArray();
        Ambient = ambient;
        _building.Clear();
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, string objectName) =>
        _building.Add(new RecordedDraw(RecordedDrawKind.Mesh, objectName, mesh, material, model, 1, []));

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models) =>
        _building.Add(new RecordedDraw(RecordedDrawKind.Instanced, mesh.name, mesh, material,
            models.IsEmpty ? Matrix4x4.Identity : models[0], models.Length, []));

    public void DrawQuads(ReadOnlySpan<QuadVertex> corners, Material? material, string objectName) =>
        _building.Add(new RecordedDraw(RecordedDrawKind.Quads, objectName, null, material, Matrix4x4.Identity, 1, corners.ToArray()));

    public void EndScene()
    {
        _draws.Clear();
        _draws.AddRange(_building);
    }

    public void EndFrame() { }

    /// <summary>Records the request; there are no pixels to write, which <paramref name="written"/> is told.</summary>
    public void CaptureScreenshot(string path, Action<string?>? written = null)
    {
        _screenshots.Add(path);
        written?.Invoke("a headless run draws no pixels to save");
    }

    /// <summary>Where a world point lands on the screen of the last 3D pass (pixels, bottom-left origin).</summary>
    public Vector3 ProjectToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world, Camera.view);
        var clip = Vector4.Transform(new Vector4(view, 1), Camera.projection);
        return new Vector3((clip.X / clip.W + 1) * 0.5f * Screen.width, (clip.Y / clip.W + 1) * 0.5f * Screen.height, view.Z);
    }

    public void Dispose() { }
}
