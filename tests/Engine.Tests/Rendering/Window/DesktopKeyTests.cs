using Tests.Shared;
using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Window;

/// <summary>F11 and F12 in the window: read through the engine's input, so a script presses them like a keyboard.</summary>
public class DesktopKeyTests : IDisposable
{
    const int Width = 320, Height = 200;
    readonly string _folder = Path.Combine(Path.GetTempPath(), $"kestrune-keys-{Guid.NewGuid():N}");
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body changes the working
    /// folder.
    /// </summary>
    readonly string _workingFolder = Environment.CurrentDirectory;

    public DesktopKeyTests()
    {
        Directory.CreateDirectory(_folder);
        // raylib's own capture would land in the working folder: make it one we can look into.
        Environment.CurrentDirectory = _folder;
    }

    /// <summary>
    /// The working folder is restored first, so the process is not left standing in a folder that
    /// is being deleted.
    /// </summary>
    public void Dispose()
    {
        Environment.CurrentDirectory = _workingFolder;
        Directory.Delete(_folder, recursive: true);
    }

    string Shots => Path.Combine(_folder, "shots");

    PlayedScene WindowRun(IInputSource input) =>
        SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0, screenshotFolder = Shots })
            .Input(input).Build();

    [WindowFact]
    public void ScriptedF12_SavesAScreenshotIntoTheFolder_AndScriptedF11_GoesFullscreen()
    {
        var script = new ScriptedInputSource();
        using (var played = WindowRun(script))
        {
            var runner = played.Runner;
            runner.RunFrame(1f / 60);
            script.PressKey(KeyCode.F12);
            runner.RunFrame(1f / 60);
            script.ReleaseKey(KeyCode.F12);
            script.PressKey(KeyCode.F11);
            runner.RunFrame(1f / 60);
            runner.RunFrame(1f / 60);
            Assert.True(Screen.fullScreen, "F11 from the script did not go fullscreen");
        }
        var shot = Assert.Single(Directory.GetFiles(Shots));
        Assert.Equal((Width, Height), (Texture2D.LoadFromFile(shot).width, Texture2D.LoadFromFile(shot).height));
    }

    // On an X server of its own: the fake key goes to the focused window, and other programs' windows (the test
    // assemblies run side by side) could take the focus on a shared display.
    [XvfbFact]
    public void F12OnTheKeyboard_SavesOneScreenshot_AndRaylibWritesNoneOfItsOwn()
    {
        using var display = VirtualDisplay.Start("-noreset");
        using var privateDisplay = NativeEnvironment.Set("DISPLAY", display.Name);
        using (var played = WindowRun(new RaylibInputSource()))
        {
            var runner = played.Runner;
            runner.RunFrame(1f / 60);
            using (var keyboard = FakeKeyboard.Open())
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                keyboard.MovePointer((int)at.X + Width / 2, (int)at.Y + Height / 2);
                keyboard.Key(FakeKeyboard.F12, down: true);
                for (int i = 0; i < 4; i++) runner.RunFrame(1f / 60);
                keyboard.Key(FakeKeyboard.F12, down: false);
            }
            for (int i = 0; i < 4; i++) runner.RunFrame(1f / 60);
        }
        Assert.Single(Directory.GetFiles(Shots));
        Assert.Empty(Directory.GetFiles(_folder, "*.png"));
    }

    /// <summary>Key presses sent to the X server as if typed (the XTEST extension), on a connection of its own.</summary>
    sealed class FakeKeyboard : IDisposable
    {
        public const ulong F12 = 0xFFC9;
        readonly nint _display;

        FakeKeyboard(nint display) => _display = display;

        public static FakeKeyboard Open()
        {
            // A null name makes Xlib use the DISPLAY environment variable. Zero means that no
            // connection was made.
            nint display = XOpenDisplay(null);
            Assert.True(display != 0, "cannot open the X display for the fake keyboard");
            return new FakeKeyboard(display);
        }

        public void MovePointer(int x, int y)
        {
            // Screen -1 means the one the pointer is on, and a delay of 0 sends the event at once.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, 0);
        }

        public void Key(ulong keysym, bool down)
        {
            XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
            // Xlib buffers requests. XSync sends them and waits until the server has handled them,
            // so the next frame can see the key; 0 keeps events already queued.
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")] static extern nint XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
        [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, ulong keysym);
        [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    }
}
