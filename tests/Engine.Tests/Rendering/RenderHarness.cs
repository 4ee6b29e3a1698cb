using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A headless runner with the render module, stepping fixed 1/60 s frames.</summary>
sealed class RenderHarness : IDisposable
{
    public const float Dt = 1f / 60;

    public RenderHarness(int width = 800, int height = 600)
    {
        Screen.width = width;
        Screen.height = height;
        Runner = new SceneRunner(fixedFrameTime: Dt);
        Module = Runner.AddModule(RenderModule.CreateHeadless());
    }

    public SceneRunner Runner { get; }
    public RenderModule Module { get; }
    public HeadlessRenderBackend Backend => (HeadlessRenderBackend)Module.Backend;
    public Scene Scene => Runner.ActiveScene;

    public SceneObject Add(SceneObject o)
    {
        Scene.AddRoot(o);
        return o;
    }

    public Camera AddCamera(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { tag = tag };
        o.transform.SetPositionAndRotation(position, rotation);
        var cam = o.AddComponent<Camera>();
        Add(o);
        return cam;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runner.RunFrame(Dt);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public void Dispose()
    {
        Runner.Dispose();
        Screen.width = 1280;
        Screen.height = 720;
    }
}
