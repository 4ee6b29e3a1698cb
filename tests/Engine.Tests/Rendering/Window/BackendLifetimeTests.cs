/*
 * Opens and closes real windows through RaylibRenderBackend and checks what one window leaves for
 * the next. The size and fullscreen flag are read from the static Screen, which the windows share.
 * One backend may be open at a time, so each test disposes its first before it opens another.
 */
using Tests.Shared;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Window;

public class BackendLifetimeTests
{
    [WindowFact]
    public void Fullscreen_FillsTheMonitor_AndIsLeftOnClose()
    {
        // The flag is true before the window opens, so the size check below is needed to show that
        // the window really grew.
        Screen.fullScreen = true;
        using (var backend = new RaylibRenderBackend(new WindowOptions { width = 300, height = 200, targetFps = 0, fullscreen = true }))
        {
            Assert.True(Screen.fullScreen);
            Assert.True(Screen.width > 300 && Screen.height > 200, $"{Screen.width}x{Screen.height}");
        }
        Assert.False(Screen.fullScreen);
    }

    [WindowFact]
    public void Window_AfterOneClosedFullscreen_OpensWindowed_AndF11TakesItFullscreen()
    {
        // No frame is run: this window only has to leave its fullscreen state behind.
        using (new RaylibRenderBackend(new WindowOptions { width = 300, height = 200, targetFps = 0, fullscreen = true })) { }
        var script = new Engine.Input.ScriptedInputSource();
        using var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = 300, height = 200, targetFps = 0 })
            .Input(script).Build();
        var runner = played.Runner;
        runner.RunFrame(1f / 60);
        Assert.False(Screen.fullScreen);
        Assert.Equal((300, 200), (Screen.width, Screen.height));
        script.PressKey(Engine.Input.KeyCode.F11);
        runner.RunFrame(1f / 60);
        runner.RunFrame(1f / 60);
        Assert.True(Screen.fullScreen, "F11 in the second window did not go fullscreen");
    }

    [WindowFact]
    public void Window_OnePerProcess_DisposeTwiceIsSafe_UseAfterDisposeThrows()
    {
        var backend = new RaylibRenderBackend(new WindowOptions { width = 200, height = 150, targetFps = 0 });
        try
        {
            // The finally block closes the first window even if this fails, so that it does not
            // block later tests.
            Assert.Throws<InvalidOperationException>(() => new RaylibRenderBackend(new WindowOptions()));
        }
        finally
        {
            backend.Dispose();
            backend.Dispose();
        }
        Assert.Throws<ObjectDisposedException>(backend.BeginFrame);
        // Closing frees the slot: a new window opens.
        string folder = Path.Combine(Path.GetTempPath(), $"kestrune-shots-{Guid.NewGuid():N}");
        using var again = new RaylibRenderBackend(new WindowOptions { width = 200, height = 150, targetFps = 0, screenshotFolder = folder });
        Assert.Equal((200, 150), (Screen.width, Screen.height));
        try
        {
            again.BeginFrame();
            // The capture is taken between BeginFrame and EndFrame and returns the path of the
            // picture it wrote.
            string shot = again.CaptureScreenshotToFolder();
            again.EndFrame();
            Assert.Equal(folder, Path.GetDirectoryName(shot));
            Assert.Equal((200, 150), (Texture2D.LoadFromFile(shot).width, Texture2D.LoadFromFile(shot).height));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }
}
