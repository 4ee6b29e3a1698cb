/*
 * Checks how scripted input is read from JSON and from a file. Malformed text must fail with a
 * FormatException that says which entry is wrong and why, and valid text must become events sorted
 * by frame. One test also plays a parsed script through the harness, to show that gamepad events
 * reach the device. The file tests cover paths that cannot be read as ordinary files.
 */
namespace Engine.Tests.Input.Robustness;

using Engine.Input;

public class ScriptedInputParseTests
{
    /// <summary>
    /// A valid entry put in front of a broken one, so that the message must say "entry 1": entries
    /// count from 0. Its coordinates 0 and 1 are also the allowed ends of the range.
    /// </summary>
    const string Good = """{"frame": 0, "pointer": "move", "x": 0, "y": 1}""";

    /// <summary>
    /// Each row pairs a text with a fragment of its message. Some rows guard against quiet
    /// acceptance: "7" is refused as a key code although .NET's enum parsing takes numbers, and a
    /// field written twice is an error although many JSON readers keep just one of the values.
    /// </summary>
    [Theory]
    [InlineData("{}", "must be a JSON list of events")]
    [InlineData("[{\"frame\": 1,", "not valid JSON")]
    [InlineData("[" + Good + ", 5]", "entry 1: must be an object")]
    [InlineData("[" + Good + ", {\"pointer\": \"down\", \"x\": 0.5, \"y\": 0.5}]", "entry 1: \"frame\" is missing")]
    [InlineData("[{\"frame\": -2, \"wheel\": 1}]", "entry 0: \"frame\" must be a whole number from 0 (got -2)")]
    [InlineData("[{\"frame\": 1.5, \"wheel\": 1}]", "entry 0: \"frame\" must be a whole number")]
    [InlineData("[{\"frame\": 1}]", "entry 0: needs exactly one of")]
    [InlineData("[{\"frame\": 1, \"wheel\": 1, \"key\": \"down\"}]", "(has wheel, key)")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"press\", \"x\": 0.5, \"y\": 0.5}]", "entry 0: \"pointer\" must be \"down\" or \"up\" or \"move\" (got \"press\")")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"down\", \"button\": \"back\", \"x\": 0.5, \"y\": 0.5}]", "\"button\" must be")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"down\", \"x\": 0.5}]", "entry 0: needs both \"x\" and \"y\"")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"move\", \"x\": 1.5, \"y\": 0.5}]", "must be fractions of the window from 0 to 1")]
    [InlineData("[{\"frame\": 1, \"pointer\": \"move\", \"x\": \"left\", \"y\": 0.5}]", "\"x\" must be a number")]
    [InlineData("[{\"frame\": 1, \"wheel\": \"up\"}]", "\"wheel\" must be a number")]
    [InlineData("[{\"frame\": 1, \"key\": \"down\"}]", "\"code\" must name a key")]
    [InlineData("[{\"frame\": 1, \"key\": \"down\", \"code\": \"Alpha10\"}]", "unknown key code 'Alpha10'")]
    [InlineData("[{\"frame\": 1, \"key\": \"down\", \"code\": \"7\"}]", "unknown key code '7'")]
    [InlineData("[{\"frame\": 1, \"touch\": \"down\", \"finger\": 12, \"x\": 0.5, \"y\": 0.5}]", "\"finger\" must be a whole number from 0 to 9")]
    [InlineData("[{\"frame\": 1, \"wheel\": 1, \"speed\": 3}]", "entry 0: unknown field \"speed\" for a wheel event")]
    [InlineData("[{\"frame\": 5, \"wheel\": 1, \"frame\": 50}]", "entry 0: \"frame\" is written twice; keep one")]
    [InlineData("[" + Good + ", {\"frame\": 1, \"pointer\": \"move\", \"x\": 0.5, \"y\": 0.5, \"x\": 0.1}]", "entry 1: \"x\" is written twice; keep one")]
    [InlineData("[{\"frame\": 1, \"click\": \" \"}]", "entry 0: \"click\" must name an interface element")]
    [InlineData("[{\"frame\": 1, \"click\": 3}]", "entry 0: \"click\" must name an interface element, e.g. \"PlanetListButton\" (got 3)")]
    [InlineData("[{\"frame\": 1, \"click\": \"Go\", \"x\": 0.5}]", "entry 0: unknown field \"x\" for a click event")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"press\"}]", "entry 0: \"gamepad\" must be \"down\" or \"up\" or \"stick\"")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"down\", \"button\": \"A\"}]", "\"button\" must name a gamepad button (South, East,")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"stick\", \"stick\": \"left\", \"x\": 2, \"y\": 0}]", "a stick's \"x\" and \"y\" must be from -1 to 1 (got 2, 0)")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"stick\", \"stick\": \"left\", \"x\": 1}]", "a stick needs both \"x\" and \"y\"")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"stick\", \"stick\": \"up\", \"x\": 1, \"y\": 0}]", "\"stick\" must be \"left\" or \"right\"")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"trigger\", \"trigger\": \"right\", \"value\": 1.5}]", "a trigger's \"value\" must be from 0 to 1")]
    [InlineData("[{\"frame\": 1, \"gamepad\": \"trigger\", \"trigger\": \"right\"}]", "a trigger needs \"value\"")]
    public void FromJson_MalformedEntry_NamesTheEntryAndTheFault(string json, string message)
    {
        // Assert.Throws wants exactly this type, so a JsonException that slipped through for
        // broken JSON would fail the test.
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.FromJson(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void FromJson_GamepadEvents_DriveTheGamepadDevice_AndAnyEventPlugsItIn()
    {
        // The button is written "south" in one entry and "South" in another, and both must mean
        // the same button.
        var script = ScriptedInputSource.FromJson("""
            [
              {"frame": 0, "gamepad": "down", "button": "south"},
              {"frame": 0, "gamepad": "stick", "stick": "right", "x": -0.5, "y": 1},
              {"frame": 1, "gamepad": "trigger", "trigger": "left", "value": 0.75},
              {"frame": 1, "gamepad": "up", "button": "South"},
              {"frame": 2, "gamepad": "disconnect"}
            ]
            """);
        using var input = new InputHarness(script);
        // Each step plays one script frame. No entry connects the pad; the frame 0 events alone
        // must make it current.
        input.Step();
        var pad = Assert.IsType<Gamepad>(Gamepad.current);
        Assert.True(pad[GamepadButton.South].wasPressedThisFrame);
        Assert.Equal(new Vector2(-0.5f, 1), pad.rightStick.ReadValue());
        // Looking the stick up by its path must give the same value as reading it from the device.
        Assert.Equal(new Vector2(-0.5f, 1), ((Vector2Control)InputSystem.FindControl("<Gamepad>/rightStick")!).ReadValue());
        input.Step();
        Assert.True(pad[GamepadButton.South].wasReleasedThisFrame);
        // The trigger was set to 0.75, which must count as pressed although it is not fully
        // pulled.
        Assert.True(pad.leftTrigger.isPressed);
        input.Step();
        // After the disconnect there is no current gamepad, but the reference taken earlier stays
        // usable and says that its device is gone.
        Assert.Null(Gamepad.current);
        Assert.False(pad.added);
    }

    [Fact]
    public void LoadFile_MissingFile_SaysWhichFile()
    {
        // The file system's own error must come out as a FormatException that names the path.
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.LoadFile("/no/such/input.json"));
        Assert.Contains("'/no/such/input.json' cannot be read", e.Message);
    }

    [Fact]
    public async Task LoadFile_APipe_IsRefusedWithoutWaitingForAWriter()
    {
        // The random part keeps runs that share the temporary folder from meeting on one name.
        var path = Path.Combine(Path.GetTempPath(), $"kestrune-input-{Guid.NewGuid():N}.json");
        // Waiting for mkfifo to exit makes sure the pipe exists before the load looks for it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
        try
        {
            // Opening a pipe for reading normally blocks until someone opens it for writing, and
            // nobody does here. The load runs on its own task so that a blocked open ends in a
            // timeout after 10 seconds instead of hanging the test run.
            var load = Task.Run(() => Assert.Throws<FormatException>(() => ScriptedInputSource.LoadFile(path)));
            var e = await load.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Contains("not a regular file (a pipe or a device)", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void FromJson_ValidEntries_AreSortedByFrame()
    {
        var script = ScriptedInputSource.FromJson("""
            [{"frame": 9, "key": "up", "code": "Space"}, {"frame": 2, "touch": "down", "finger": 1, "x": 0.1, "y": 0.2},
             {"frame": 2, "pointer": "up", "button": "right"}]
            """);
        // Written in the order 9, 2, 2. The two events of frame 2 must also keep their written
        // order, touch before pointer, which the next two checks rely on.
        Assert.Equal([2, 2, 9], script.events.Select(e => e.frame));
        Assert.Equal(new ScriptedInputEvent(2, ScriptedInputKind.TouchDown) { finger = 1, position = new Vector2(0.1f, 0.2f) }, script.events[0]);
        // The right button is number 1, and a pointer release without coordinates has a null
        // position rather than (0, 0).
        Assert.Equal((ScriptedInputKind.PointerUp, 1, (Vector2?)null), (script.events[1].kind, script.events[1].button, script.events[1].position));
    }
}
