using Engine.Rendering;

namespace Engine.Tests.Rendering.Window;

public class BackendLifetimeTests
{
    [WindowFact]
    public void Window_OnePerProcess_DisposeTwiceIsSafe_UseAfterDisposeThrows()
    {
        var backend = new RaylibRenderBackend(new WindowOptions { width = 200, height = 150, targetFps = 0 });
        try
        {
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
            string shot = again.CaptureScreenshotToFolder();
            again.EndFrame();
            Assert.Equal(folder, Path.GetDirectoryName(shot));
            Assert.Equal((200, 150), (Texture2D.LoadFromFile(shot).width, Texture2D.LoadFromFile(shot).height));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }
}
