/*
 * Drives the input module with presses and releases that fall inside one frame and checks what
 * each later update reports. A table of cases is played by `Push`, one frame string per update,
 * and compared with the legacy key queries; the other tests look at actions, touches and a scene
 * change. The rule behind the table is that an update never shows a key going down and up
 * together: the release waits for the next update, where it may share the update with another
 * key's press. A second press of the same key waits one update more.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;
using Legacy = Engine.Input.Input;

/// <summary>
/// Presses that end before the frame sees them: each shows as a press in one update and a release in the next,
/// in the order they came, whether the script or a window source reported them.
/// </summary>
public class QuickPressTests
{
    /// <summary>
    /// Only these keys are looked at, and their order here fixes the order of names within one
    /// update's text.
    /// </summary>
    static readonly KeyCode[] Watched = [KeyCode.A, KeyCode.B, KeyCode.Mouse0, KeyCode.Mouse1];

    // Each frame's input, as "+A" (press) and "-A" (release) within that one frame; then what every update shows
    // pressed ("A") and released ("^A"), for as many updates as the case runs.
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "a key tapped within a frame", ["+A -A"], ["A", "^A", ""] },
        { "a zero-length click", ["+Mouse0 -Mouse0"], ["Mouse0", "^Mouse0", ""] },
        { "two keys in one frame keep their order", ["+B -B +A -A"], ["B", "^B A", "^A", ""] },
        { "the same key twice in one frame presses twice", ["+A -A +A -A"], ["A", "^A", "A", "^A", ""] },
        { "a click and a right click in one frame", ["+Mouse1 -Mouse1 +Mouse0 -Mouse0"], ["Mouse1", "^Mouse1 Mouse0", "^Mouse0"] },
        { "taps in frames in a row", ["+A -A", "+B -B", "+A -A"], ["A", "^A B", "^B A", "^A"] },
        { "a held key is an ordinary press", ["+A", "", "-A"], ["A", "", "^A", ""] },
        { "a tap beside a held key", ["+A +B -B", "", "-A"], ["A B", "^B", "^A", ""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void QuickPresses_ShowAsAPressThenARelease_InOrder(string why, string[] frames, string[] expected)
    {
        using var input = new InputHarness();
        var seen = new List<string>();
        // The loop runs as long as the expected list, which is longer than the frames in most
        // cases. The extra updates push nothing and show the queued releases coming out, ending in
        // "" where the case checks that nothing is left.
        for (int update = 0; update < expected.Length; update++)
        {
            if (update < frames.Length) Push(input.Script, frames[update]);
            input.Step();
            // Releases are listed before presses, so "+B -B +A -A" gives "B", then "^B A", then
            // "^A".
            seen.Add(string.Join(" ", Watched.Where(Legacy.GetKeyUp).Select(k => "^" + k)
                .Concat(Watched.Where(Legacy.GetKeyDown).Select(k => k.ToString()))));
        }
        Assert.True(expected.SequenceEqual(seen), $"{why}: expected [{string.Join(" | ", expected)}], saw [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void ATapWithinAFrame_PerformsItsActionAndReleasesIt_AndTwoTapsPerformTwice()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        int performed = 0, canceled = 0;
        fire.performed += _ => performed++;
        fire.canceled += _ => canceled++;
        asset.Enable();
        Push(input.Script, "+Mouse0 -Mouse0 +Mouse0 -Mouse0");
        input.Step();
        // Both taps are already queued, but the first step may perform only the first press. The
        // three further steps bring its release, the second press and the second release, which
        // makes (2, 2).
        Assert.Equal((1, 0), (performed, canceled));
        Assert.True(Mouse.current.leftButton.wasPressedThisFrame);
        input.Step(3);
        Assert.Equal((2, 2), (performed, canceled));
        Assert.False(Mouse.current.leftButton.isPressed);
    }

    [Fact]
    public void AZeroLengthClick_PressesWhereItHappened()
    {
        using var input = new InputHarness();
        input.Script.PressPointer(new Vector2(120, 80));
        input.Script.ReleasePointer();
        // Press and release both arrived before this step. The touch must still begin at the
        // pressed point, and its end shows only in the next step.
        input.Step();
        Assert.Equal(new Vector3(120, 80, 0), Legacy.mousePosition);
        var touch = Assert.Single(Legacy.touches);
        Assert.Equal((TouchPhase.Began, new Vector2(120, 80)), (touch.phase, touch.position));
        input.Step();
        Assert.Equal(TouchPhase.Ended, Legacy.GetTouch(0).phase);
    }

    // The press on a planet list's icon loads the next scene while the button is still down.
    [Fact]
    public void AButtonHeldIntoANewScene_ReadsUpThere_UntilLetGoAndPressedAgain()
    {
        using var input = new InputHarness();
        input.Script.PressPointer(new Vector2(400, 300));
        input.Step(2);
        Assert.True(Legacy.GetMouseButton(0));
        // The script still holds the button here; only the scene changes. A press belongs to the
        // scene it began in, so the new one sees neither a held button nor a touch.
        input.Runner.SwapTo(new Scene("Arrived"));
        input.Step(3);
        Assert.False(Legacy.GetMouseButton(0) || Legacy.GetMouseButtonDown(0) || Mouse.current.leftButton.isPressed);
        Assert.Equal(0, Legacy.touchCount);
        input.Script.ReleasePointer();
        input.Step();
        // Letting go is silent as well: the new scene never saw this button go down, so it gets no
        // release. Only the next press counts.
        Assert.False(Legacy.GetMouseButtonUp(0));
        input.Script.PressPointer(new Vector2(410, 300));
        input.Step();
        Assert.True(Legacy.GetMouseButtonDown(0) && Mouse.current.leftButton.wasPressedThisFrame);
    }

    /// <summary>
    /// Feeds one frame's operations to the script in written order without stepping, so the caller
    /// decides when the frame runs. Mouse keys go through the pointer with a button number, for
    /// example Mouse1 - Mouse0 = 1, at one fixed point. An empty string pushes nothing.
    /// </summary>
    static void Push(ScriptedInputSource script, string frame)
    {
        foreach (var op in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var key = Enum.Parse<KeyCode>(op[1..]);
            bool press = op[0] == '+';
            if (key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2)
            {
                int button = key - KeyCode.Mouse0;
                if (press) script.PressPointer(new Vector2(400, 300), button);
                else script.ReleasePointer(button);
            }
            else if (press) script.PressKey(key);
            else script.ReleaseKey(key);
        }
    }
}
