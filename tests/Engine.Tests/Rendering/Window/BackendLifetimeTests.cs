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
        using var again = new RaylibRenderBackend(new WindowOptions { width = 200, height = 150, targetFps = 0 });
        Assert.Equal((200, 150), (Screen.width, Screen.height));
    }
}
