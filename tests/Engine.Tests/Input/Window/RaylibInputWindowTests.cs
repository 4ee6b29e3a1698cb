/*
 * Runs the window input source against a real Raylib window and reads the result through the
 * static input classes. One test moves the pointer with Raylib itself; the other sends clicks and
 * keys from outside with xdotool, on a private X display. Both reset the input state in a finally
 * block, because it is static and would carry over into later tests.
 */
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
            using var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0 })
                .Input(new RaylibInputSource()).Build();
            var runner = played.Runner;
            runner.RunFrame(1f / 60);
            Raylib.SetMousePosition(100, 50);
            runner.RunFrame(1f / 60);
            // Raylib counts y from the top and the input classes from the bottom, so 50 in a
            // window 200 high becomes 150.
            Assert.Equal(new Vector3(100, Height - 50, 0), Legacy.mousePosition);
            Assert.Equal(new Vector2(100, Height - 50), Mouse.current.position.ReadValue());
            // Moving the pointer without a button must not create a touch.
            Assert.Equal(0, Legacy.touchCount);
        }
        finally
        {
            InputSystem.Reset();
            Legacy.Reset();
        }
    }

    // Clicks pressed and released between two frames (xdotool's click sends both at once), and a key tapped the
    // same way: each shows as a press in one frame. On an X server of its own, so that no other program's window
    // (the test assemblies run side by side) takes the pointer or the focus.
    [XvfbFact]
    public void ClicksAndKeyTapsBetweenTwoFrames_EachShowAsAPress()
    {
        // A missing tool fails the test instead of skipping it.
        if (!ToolExists("xdotool")) throw new InvalidOperationException("xdotool is needed to click the window");
        // With -noreset the X server keeps its state when its last client disconnects.
        using var display = VirtualDisplay.Start("-noreset");
        using var _ = NativeEnvironment.Set("DISPLAY", display.Name);
        _display = display.Name;
        try
        {
            const string title = "kestrune-quick-click";
            using var played = SceneRunnerBuilder.Windowed(1f / 60, new WindowOptions { width = Width, height = Height, targetFps = 0, title = title })
                .Input(new RaylibInputSource()).Build();
            var runner = played.Runner;
            runner.RunFrame(1f / 60);
            // --sync waits until a window with this title exists, and ^ and $ keep longer titles
            // from matching. If several ids are printed, the first is used.
            string window = Xdotool($"search --sync --name ^{title}$").Trim().Split('\n')[0];
            Xdotool($"mousemove --window {window} 100 80");
            Xdotool($"windowfocus --sync {window}");
            // These frames take in the pointer move and the focus change before counting starts.
            for (int i = 0; i < 5; i++) runner.RunFrame(1f / 60);
            int clicks = 0, keys = 0;
            for (int i = 0; i < 3; i++)
            {
                Xdotool("click 1");
                Xdotool("key 5");
                // The events reach the window's queue before the next frame polls it.
                Thread.Sleep(50);
                // Three frames give the press and its release time to show. The counts add up over
                // all frames, so a press reported in two frames would fail as surely as a lost
                // one: three rounds must give exactly 3 and 3.
                for (int f = 0; f < 3; f++)
                {
                    runner.RunFrame(1f / 60);
                    if (Legacy.GetMouseButtonDown(0)) clicks++;
                    if (Legacy.GetKeyDown(KeyCode.Alpha5)) keys++;
                }
            }
            Assert.Equal((3, 3), (clicks, keys));
        }
        finally
        {
            InputSystem.Reset();
            Legacy.Reset();
        }
    }

    /// <summary>
    /// Set by the click test and read in `Xdotool`, which then talks to the same display as the
    /// window.
    /// </summary>
    static string? _display;

    static bool ToolExists(string name) => Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>
    /// Runs one xdotool command and returns its output, failing the test on a nonzero exit code.
    /// The arguments are split at spaces, so no single argument may contain one; the window title
    /// uses hyphens for that reason.
    /// </summary>
    static string Xdotool(string arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (_display is not null) start.Environment["DISPLAY"] = _display;
        foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000)) throw new TimeoutException($"xdotool {arguments} did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
