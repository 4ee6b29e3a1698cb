/*
 * Plays scripted input through a running scene and checks the frame at which each event arrives.
 * One test loads a script from a file and watches the legacy input calls from a component; the
 * other parses a script from text and watches the callbacks of an action asset.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;
using Legacy = Engine.Input.Input;

public class ScriptedInputRunTests
{
    sealed class InputProbe : Component
    {
        public readonly List<string> seen = new();

        protected internal override void OnFrame()
        {
            // frameCount already includes the running frame, so subtracting 1 gives the number
            // that the script uses, counted from 0.
            int frame = Time.frameCount - 1;
            if (Legacy.GetMouseButtonDown(0)) seen.Add($"{frame} down {Legacy.mousePosition.X},{Legacy.mousePosition.Y}");
            if (Legacy.GetMouseButtonUp(0)) seen.Add($"{frame} up");
            if (Legacy.mouseScrollDelta.Y != 0) seen.Add($"{frame} wheel {Legacy.mouseScrollDelta.Y}");
            if (Legacy.GetKeyDown(KeyCode.Alpha1)) seen.Add($"{frame} key 1");
            if (Legacy.touchCount > 0 && Legacy.GetTouch(0).phase == TouchPhase.Began) seen.Add($"{frame} touch");
        }
    }

    [Fact]
    public void ScriptFile_ReachesAComponentsFrame_AtTheScriptedFrames()
    {
        string path = Path.Combine(Path.GetTempPath(), $"input-{Guid.NewGuid():N}.json");
        // The script holds a comment and a trailing comma, so the loader has to accept both.
        File.WriteAllText(path, """
            [
                // frames count from the first input update
                {"frame": 3, "pointer": "down", "button": "left", "x": 0.5, "y": 0.25},
                {"frame": 5, "pointer": "up", "button": "left", "x": 0.5, "y": 0.25},
                {"frame": 6, "wheel": -1},
                {"frame": 8, "key": "down", "code": "Alpha1"},
                {"frame": 9, "key": "up", "code": "Alpha1"},
            ]
            """);
        try
        {
            var script = ScriptedInputSource.LoadFile(path);
            using var input = new InputHarness(script);
            var probe = input.Add<InputProbe>();
            input.Step(12);
            // Fractions become pixels: 0.5 × 800 = 400 and 0.25 × 600 = 150. The touch entry comes
            // from the pointer press, as the script has no touch event.
            Assert.Equal(["3 down 400,150", "3 touch", "5 up", "6 wheel -1", "8 key 1"], probe.seen);
            Assert.True(script.finished);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ScriptedPointer_DrivesTheGameActionsInARun()
    {
        var script = ScriptedInputSource.FromJson("""
            [{"frame": 2, "pointer": "down", "x": 0.25, "y": 0.5}, {"frame": 4, "pointer": "up"}]
            """);
        using var input = new InputHarness(script);
        // The asset comes after the harness because attaching the input module clears input state
        // left from before.
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        var frames = new List<string>();
        fire.performed += _ => frames.Add($"performed {Time.frameCount - 1}");
        fire.canceled += _ => frames.Add($"canceled {Time.frameCount - 1}");
        asset.Enable();
        input.Step(6);
        Assert.Equal(["performed 2", "canceled 4"], frames);
        // The release has no position, so the pointer stays where it was pressed: 0.25 × 800 = 200
        // and 0.5 × 600 = 300.
        Assert.Equal(new Vector2(200, 300), asset.FindAction("PrimaryFingerPosition")!.ReadValue<Vector2>());
    }
}
