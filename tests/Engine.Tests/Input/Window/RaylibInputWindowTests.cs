using Tests.Shared;
namespace Engine.Tests.Input.Window;

using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Rendering.Window;
using Raylib_cs;
using Legacy = Engine.Input.Input;

public class RaylibInputWindowTests
{
    const int Width = 320, Height = 200;

    [WindowFact]
    public void WindowPointer_ReachesInputWithTheOriginBottomLeft()
    {
        try
        {
            using var runner = new SceneRunner(fixedFrameTime: 1f / 60);
            runner.AddModule(new InputModule(new RaylibInputSource()));
            runner.AddModule(RenderModule.CreateWindow(new WindowOptions { width = Width, height = Height, targetFps = 0 }));
            runner.RunFrame(1f / 60);
            Raylib.SetMousePosition(100, 50);
            runner.RunFrame(1f / 60);
            Assert.Equal(new Vector3(100, Height - 50, 0), Legacy.mousePosition);
            Assert.Equal(new Vector2(100, Height - 50), Mouse.current.position.ReadValue());
            Assert.Equal(0, Legacy.touchCount);
        }
        finally
        {
            InputSystem.Reset();
            Legacy.Reset();
        }
    }
}
