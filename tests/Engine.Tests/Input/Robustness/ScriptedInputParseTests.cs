namespace Engine.Tests.Input.Robustness;

using Engine.Input;

public class ScriptedInputParseTests
{
    const string Good = """{"frame": 0, "pointer": "move", "x": 0, "y": 1}""";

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
    public void FromJson_MalformedEntry_NamesTheEntryAndTheFault(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.FromJson(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void LoadFile_MissingFile_SaysWhichFile()
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInputSource.LoadFile("/no/such/input.json"));
        Assert.Contains("'/no/such/input.json' cannot be read", e.Message);
    }

    [Fact]
    public async Task LoadFile_APipe_IsRefusedWithoutWaitingForAWriter()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kestrune-input-{Guid.NewGuid():N}.json");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
        try
        {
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
        Assert.Equal([2, 2, 9], script.events.Select(e => e.frame));
        Assert.Equal(new ScriptedInputEvent(2, ScriptedInputKind.TouchDown) { finger = 1, position = new Vector2(0.1f, 0.2f) }, script.events[0]);
        Assert.Equal((ScriptedInputKind.PointerUp, 1, (Vector2?)null), (script.events[1].kind, script.events[1].button, script.events[1].position));
    }
}
