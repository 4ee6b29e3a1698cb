using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The renderer as an engine module. BeginRender starts the frame on the back end and hands the 2D painter to
/// the widgets; Render draws the 3D pass of all loaded scenes from the main camera (once per frame, on the
/// active scene's call); the widgets and the immediate GUI draw after it; EndRender takes a due screenshot and
/// presents. Main thread.
/// </summary>
public sealed class RenderModule : EngineModule
{
    int _frames;
    bool _screenshotTaken;

    public RenderModule(IRenderBackend backend) => Backend = backend;

    /// <summary>A module that draws nothing and records what it would draw.</summary>
    public static RenderModule CreateHeadless() => new(new HeadlessRenderBackend());

    /// <summary>Opens the window now; throws when no display is available.</summary>
    public static RenderModule CreateWindow(WindowOptions options) => new(new RaylibRenderBackend(options));

    public IRenderBackend Backend { get; }
    public SceneRenderer SceneRenderer { get; } = new();

    /// <summary>When set, the frame numbered <see cref="ScreenshotAfterFrames"/> is saved to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 1;

    /// <summary>Ask the program to end once the screenshot is written.</summary>
    public bool QuitAfterScreenshot { get; set; }

    /// <summary>True once the screenshot of <see cref="ScreenshotPath"/> is on disk.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Why the screenshot of <see cref="ScreenshotPath"/> could not be written; null otherwise.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>
    /// When set, every <see cref="CaptureEvery"/>th frame (from the first) is saved into this folder as
    /// frame-NNNNNN.png, numbered by the frame; the names are made here, so nothing is written outside the folder.
    /// </summary>
    public string? CaptureFolder { get; set; }
    public int CaptureEvery { get; set; } = 1;
    /// <summary>Frames captured into <see cref="CaptureFolder"/> so far.</summary>
    public int FramesCaptured { get; private set; }
    /// <summary>Why capturing stopped (a frame could not be written); null while it goes on.</summary>
    public string? CaptureError { get; private set; }

    public override bool WantsQuit => Backend.WantsQuit || (QuitAfterScreenshot && _screenshotTaken);

    protected internal override void BeginRender()
    {
        Backend.BeginFrame();
        UiPainter.Current = Backend.Painter;
    }

    protected internal override void Render(Scene scene)
    {
        if (scene != runner.ActiveScene) return;
        SceneRenderer.Draw(Backend, runner.LoadedScenes);
    }

    protected internal override void EndRender()
    {
        _frames++;
        if (ScreenshotPath is not null && !_screenshotTaken && _frames >= ScreenshotAfterFrames)
        {
            string path = ScreenshotPath;
            Backend.CaptureScreenshot(path, error =>
            {
                ScreenshotWritten = error is null;
                ScreenshotError = error;
                RaylibRenderBackend.ReportScreenshot(path)(error);
            });
            _screenshotTaken = true;
        }
        else if (CaptureFolder is not null && CaptureError is null && (_frames - 1) % Math.Max(1, CaptureEvery) == 0) CaptureFrame(CaptureFolder);
        Backend.EndFrame();
        Graphics.ClearPending();
    }

    void CaptureFrame(string folder)
    {
        string path = Path.Combine(folder, $"frame-{_frames:D6}.png");
        Backend.CaptureScreenshot(path, error =>
        {
            if (error is null)
            {
                FramesCaptured++;
                return;
            }
            CaptureError = error;
            Log.Error($"could not write the captured frame {path}: {error}; capturing stops");
        });
    }

    public override void Dispose()
    {
        if (UiPainter.Current == Backend.Painter) UiPainter.Current = new NullUiPainter();
        Backend.Dispose();
    }
}
