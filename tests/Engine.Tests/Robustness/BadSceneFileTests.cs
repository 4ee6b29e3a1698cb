/*
 * Feeds broken scene, template and material JSON to the loaders and checks that each is refused
 * with a ContentLoadException saying where the fault is and what it is. The theory tables pair a
 * JSON text with a fragment the message must contain; One, Field and Engine wrap a component or a
 * single field into a whole scene, so a row shows only the faulty part. Most rows are parsed
 * straight from a string under the label bad.json. The template, material, pipe and running-scene
 * tests need real files, which TempContent holds until the test ends.
 */
using Engine.Content;

namespace Engine.Tests.Robustness;

public class BadSceneFileTests
{
    /// <summary>
    /// The two members have the values 0 and 1, so the numbers 7 and -1 in the cases match neither.
    /// Messages list the names in this order.
    /// </summary>
    public enum Mode { Calm, Wild }

    /// <summary>
    /// Has a field for each kind of value the cases convert: numbers, vector, colour, enum, list,
    /// references, template, asset and delegate. The unknown-field case expects the text "known:
    /// count, speed,", so count and speed must stay the first two fields.
    /// </summary>
    public sealed class Gadget : Component
    {
        public int count;
        public float speed;
        public Vector3 axis;
        public Color tint;
        public Mode mode;
        public List<int> numbers = new();
        public Transform? target;
        public Gadget? partner;
        public SceneObject? prefab;
        public Engine.Rendering.Shader? shader;
        /// <summary>
        /// A delegate has no JSON form, so the case expects the field's type to be refused whatever
        /// value is given.
        /// </summary>
        public Action? callback;
        /// <summary>
        /// The cases try 0 and 20, one on each side of the range, and expect both bounds in the
        /// message. The default of 1 lies inside it.
        /// </summary>
        [AuthoredRange(1, 8)] public int cells = 1;
    }

    /// <summary>
    /// Has no fields. It serves as the component of the wrong type when a reference needs a Gadget,
    /// and as a harmless component in the scene that must survive a failed load.
    /// </summary>
    public sealed class Blank : Component;

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double braces insert a value. The
    /// components text goes in verbatim, so a row may close the list and the object itself and open
    /// another one, as the case with the object 'Other' does. The object is named Obj, which is why
    /// the expected messages say object 'Obj'.
    /// </summary>
    static string One(string components) => $$"""{ "objects": [ { "name": "Obj", "components": [ {{components}} ] } ] }""";

    /// <summary>
    /// The value is raw JSON, so a string must bring its own quotes: Field("count", "\"three\"")
    /// gives "count": "three", while Field("count", "1.5") gives a bare number.
    /// </summary>
    static string Field(string field, string value) => One($$"""{ "type": "Gadget", "fields": { "{{field}}": {{value}} } }""");

    /// <summary>
    /// Each row is a scene text and a fragment of the expected message. The fragment is matched
    /// anywhere in the message, so it may stop before a tail that would change with the code, such
    /// as the rest of the known fields or the reason a template could not be loaded. Rows that
    /// start with bad.json also pin down the full location.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "{ \"objects\": [ { \"name\": \"Obj\", } ", "bad.json: malformed JSON at line 1" },
        { "[]", "bad.json: a scene file must be a JSON object with an \"objects\" list" },
        { "{ \"things\": [] }", "bad.json, field 'things': unknown key (allowed: objects)" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"colour\": 1 } ] }", "bad.json, object 'Obj', field 'colour': unknown key" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"position\": [1, 2] } ] }", "bad.json, object 'Obj', field 'position': expected [x, y, z], got [1, 2]" },
        { "{ \"objects\": [ { \"name\": 5 } ] }", "bad.json, object 'objects[0]', field 'name': expected a string, got Number" },
        { One("""{ "type": "NoSuchComponent" }"""), "bad.json, object 'Obj', component NoSuchComponent: unknown component type 'NoSuchComponent'" },
        { One("""{ "fields": {} }"""), "bad.json, object 'Obj', field 'type': a component needs a \"type\" name" },
        { One("""{ "type": "Gadget", "fields": { "cuont": 1 } }"""), "bad.json, object 'Obj', component Gadget, field 'cuont': unknown field (known: count, speed," },
        { Field("count", "\"three\""), "bad.json, object 'Obj', component Gadget, field 'count': expected a whole number (Int32), got \"three\"" },
        { Field("count", "1.5"), "bad.json, object 'Obj', component Gadget, field 'count': expected a whole number, got 1.5" },
        { Field("count", "1e12"), "field 'count': expected a whole number, got 1e12" },
        { Field("speed", "true"), "field 'speed': expected a number, got true" },
        { Field("speed", "1e40"), "field 'speed': 1e40 is out of range for Single" },
        { Field("axis", "\"up\""), "bad.json, object 'Obj', component Gadget, field 'axis': expected [x, y, z], got \"up\"" },
        { Field("tint", "\"#GG0000\""), "field 'tint': '#GG0000' is not a colour" },
        { Field("mode", "\"Angry\""), "field 'mode': 'Angry' is not a Mode (one of: Calm, Wild)" },
        { Field("numbers", "[1, \"x\"]"), "field 'numbers[1]': expected a whole number (Int32), got \"x\"" },
        { Field("target", "{ \"ref\": \"Nowhere/Thing\" }"), "bad.json, object 'Obj', component Gadget, field 'target': no object at path 'Nowhere/Thing' in this file" },
        { Field("target", "\"Obj\""), "field 'target': expected a reference" },
        { Field("partner", "{ \"ref\": \"Obj\", \"component\": \"Blank\" }"), "field 'partner': Blank does not fit a field of type Gadget" },
        { One("""{ "type": "Blank" }, { "type": "Gadget", "fields": { "partner": { "ref": "Other" } } } ] }, { "name": "Other", "components": [ { "type": "Blank" }"""),
            "field 'partner': 'Other' has no Gadget component" },
        { Field("prefab", "{ \"template\": \"templates/Missing\" }"), "field 'prefab': cannot load template 'templates/Missing':" },
        { Field("prefab", "{ \"template\": \"../outside\" }"), "field 'prefab': cannot load template '../outside': '../outside' contains '..'" },
        { Field("shader", "\"shaders/Missing\""), "field 'shader': cannot load Shader 'shaders/Missing':" },
        { Field("callback", "1"), "field 'callback': fields of type Action cannot be set from a file" },
        { Field("count", "null"), "field 'count': null is not a valid Int32" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"template\": \"templates/Missing\" } ] }", "bad.json, object 'Obj', field 'template': cannot load template 'templates/Missing'" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"overrides\": [] } ] }", "bad.json, object 'Obj', field 'overrides': overrides only apply to a template instance" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"children\": [ { \"name\": \"Kid\" }, { \"position\": 1 } ] } ] }",
            "bad.json, object 'Obj/children[1]', field 'position': expected [x, y, z], got 1" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"children\": [ { \"name\": \"Kid\", \"components\": [ { \"type\": \"Gadget\", \"fields\": { \"speed\": \"fast\" } } ] } ] } ] }",
            "bad.json, object 'Obj/Kid', component Gadget, field 'speed': expected a number, got \"fast\"" },
        // Values that parse but that nothing downstream can use.
        { "{ \"objects\": [ { \"name\": \"Obj\", \"position\": [1e39, 0, 0] } ] }", "bad.json, object 'Obj', field 'position': 1e39 is out of range for Single" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"position\": [0, -2e6, 0] } ] }", "bad.json, object 'Obj', field 'position': [0, -2e6, 0] is too large (at most 1e6 either way)" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"scale\": 1e400 } ] }", "bad.json, object 'Obj', field 'scale': 1e400 is out of range for Single" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"scale\": [1, 1e400, 1] } ] }", "bad.json, object 'Obj', field 'scale': 1e400 is out of range for Single" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"rotation\": [0, 0, 0, 0] } ] }", "bad.json, object 'Obj', field 'rotation': the quaternion [0, 0, 0, 0] has no direction" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"rotation\": [1e39, 0, 0] } ] }", "bad.json, object 'Obj', field 'rotation': 1e39 is out of range for Single" },
        { Field("axis", "[0, 1e39, 0]"), "bad.json, object 'Obj', component Gadget, field 'axis': 1e39 is out of range for Single" },
        { Field("mode", "7"), "bad.json, object 'Obj', component Gadget, field 'mode': 7 is not a Mode (one of: Calm, Wild)" },
        { Field("mode", "-1"), "field 'mode': -1 is not a Mode (one of: Calm, Wild)" },
        { Field("cells", "0"), "bad.json, object 'Obj', component Gadget, field 'cells': 0 is outside the allowed 1 to 8" },
        { Field("cells", "20"), "field 'cells': 20 is outside the allowed 1 to 8" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"position\": [0, 0, 0], \"position\": [1, 1, 1] } ] }", "bad.json, object 'Obj', field 'position': the key is written twice; keep one" },
        { One("""{ "type": "Gadget", "fields": { "speed": 1, "count": 2, "speed": 3 } }"""), "bad.json, object 'Obj', component Gadget, field 'speed': the key is written twice; keep one" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"children\": [ { \"name\": \"Kid\", \"tag\": \"a\", \"tag\": \"b\" } ] } ] }", "bad.json, object 'Obj/Kid', field 'tag': the key is written twice; keep one" },
        { "{ \"objects\": [], \"objects\": [] }", "bad.json, field 'objects': the key is written twice; keep one" },
    };

    /// <summary>
    /// A new kind of fault needs only a row in Cases; the checks here are the same for all of them.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void BadSceneFile_FailsWithOneMessageNamingWhereAndWhat(string json, string expected)
    {
        // Nothing is written into this content folder, so the rows naming templates/Missing and
        // shaders/Missing have no file behind them.
        using var content = new TempContent();
        // The JSON is passed as text and "bad.json" is only the name that messages quote.
        // Assert.Throws wants exactly this exception type, so a JSON parser exception that escaped
        // unwrapped would fail the test.
        var e = Assert.Throws<ContentLoadException>(() => SceneFile.ParseScene(json, "bad.json", "Bad"));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Like Field, but for a component type of the caller's choice. The fields text is the inside
    /// of the JSON object without its braces, so it can hold several pairs: the Camera row sets
    /// both clip planes to 5 to show that an equal far plane is refused as well as a nearer one.
    /// </summary>
    static string Engine(string type, string fields) => One($$"""{ "type": "{{type}}", "fields": { {{fields}} } }""");

    // Authored numbers that parse but would cost the run its memory, its frame rate or its picture.
    public static TheoryData<string, string> RangeCases => new()
    {
        { Engine("PrimitiveMesh", "\"segments\": 100000"), "component PrimitiveMesh, field 'segments': 100000 is outside the allowed 3 to 256" },
        { Engine("PrimitiveMesh", "\"size\": 0"), "component PrimitiveMesh, field 'size': 0 is outside the allowed 0.001 to 10000" },
        { Engine("PrimitiveMesh", "\"shape\": \"Cube, Sphere\""), "component PrimitiveMesh, field 'shape': 'Cube, Sphere' names 2 values, but a PrimitiveShape is one of:" },
        { Engine("ParticleSystem", "\"maxParticles\": 2147483647"), "component ParticleSystem, field 'maxParticles': 2147483647 is outside the allowed 0 to 100000" },
        { Engine("ParticleSystem", "\"emissionRate\": 1e30"), "component ParticleSystem, field 'emissionRate': 1e30 is outside the allowed 0 to 10000" },
        { Engine("ParticleSystem", "\"bursts\": [ { \"time\": 0, \"count\": 2147483647 } ]"), "component ParticleSystem, field 'bursts[0].count': 2147483647 is outside the allowed 0 to 100000" },
        { Engine("Camera", "\"fieldOfView\": -50"), "component Camera, field 'fieldOfView': -50 is outside the allowed 1 to 179" },
        { Engine("Camera", "\"nearClipPlane\": 5, \"farClipPlane\": 5"), "component Camera, field 'farClipPlane': 5 is not beyond nearClipPlane 5" },
        { Engine("Text", "\"fontSize\": 100000"), "component Text, field 'fontSize': 100000 is outside the allowed 1 to 512" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"layer\": -1 } ] }", "bad.json, object 'Obj', field 'layer': -1 is outside the allowed 0 to 31" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"layer\": 99 } ] }", "bad.json, object 'Obj', field 'layer': 99 is outside the allowed 0 to 31" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"scale\": 0 } ] }", "bad.json, object 'Obj', field 'scale': 0 has a zero component; a scale may not be 0" },
        { "{ \"objects\": [ { \"name\": \"Obj\", \"scale\": [1, 0, 1] } ] }", "field 'scale': [1, 0, 1] has a zero component" },
    };

    /// <summary>
    /// Values in this table have the right JSON type and fit their field's number type; only the
    /// allowed range, or the relation to another field, rules them out.
    /// </summary>
    [Theory, MemberData(nameof(RangeCases))]
    public void AuthoredValueOutsideItsRange_IsRefusedAtLoad_NamingFileObjectAndField(string json, string expected)
    {
        var e = Assert.Throws<ContentLoadException>(() => SceneFile.ParseScene(json, "bad.json", "Bad"));
        Assert.Contains(expected, e.Message);
        // Many rows give only the component and field part of the message, so the file and object
        // are checked here for all of them.
        Assert.StartsWith("bad.json, object 'Obj'", e.Message);
    }

    /// <summary>
    /// 1e39 is a valid JSON number and fits a double, but the largest float is about 3.4e38. The
    /// message must name the single parameter, '_Glow', inside the material file.
    /// </summary>
    [Fact]
    public void MaterialParameterPastFloatRange_IsRefusedNamingTheParameter()
    {
        using var content = new TempContent();
        // Both shader stages exist, so a missing shader cannot be the reason the load fails.
        // Neither declares _Glow, yet the range of the value is what must be reported.
        content.Write("shaders/plain.vs", "#version 330\nvoid main() {}").Write("shaders/plain.fs", "#version 330\nvoid main() {}");
        content.Write("materials/Hot.json", """{ "shader": "shaders/plain", "parameters": { "_Glow": 1e39 } }""");
        var e = Assert.Throws<ContentLoadException>(() => AssetLoaders.Load<Engine.Rendering.Material>("materials/Hot"));
        Assert.Contains("materials/Hot.json, field 'parameters._Glow': 1e39 is out of range for Single", e.Message);
    }

    /// <summary>
    /// Each row is the text of templates/T.json, the scene that uses it, and the expected fragment.
    /// A fault inside the template is reported against the template file, with the scene and object
    /// that use it in brackets. A fault in an override is reported against the scene, with the
    /// override's path added to the instance name, as in 'Inst/Barrel'. In the last row the
    /// template's own prefab field points back to templates/T, which must end in an error and not
    /// in endless recursion.
    /// </summary>
    public static TheoryData<string, string, string> TemplateCases => new()
    {
        { """{ "name": "T", "components": [ { "type": "Gadget", "fields": { "speed": "x" } } ] }""", "{ \"objects\": [ { \"name\": \"Inst\", \"template\": \"templates/T\" } ] }",
            "content/templates/T.json, object 'T', component Gadget, field 'speed': expected a number, got \"x\" (used by bad.json, object 'Inst')" },
        { """{ "name": "T", "children": [ { "name": "Gun" } ] }""", "{ \"objects\": [ { \"name\": \"Inst\", \"template\": \"templates/T\", \"overrides\": [ { \"path\": \"Barrel\", \"active\": false } ] } ] }",
            "bad.json, object 'Inst/Barrel', field 'path': the template instance has no child 'Barrel'" },
        { """{ "name": "T", "children": [ { "name": "Gun" } ] }""", "{ \"objects\": [ { \"name\": \"Inst\", \"template\": \"templates/T\", \"overrides\": [ { \"path\": \"Gun\", \"type\": \"Gadget\", \"fields\": {} } ] } ] }",
            "bad.json, object 'Inst/Gun', component Gadget: 'Gun' has no Gadget component to override" },
        { """{ "name": "T", "components": [ { "type": "Gadget", "fields": { "prefab": { "template": "templates/T" } } } ] }""", "{ \"objects\": [ { \"name\": \"Inst\", \"template\": \"templates/T\" } ] }",
            "refers to itself while loading" },
    };

    [Theory, MemberData(nameof(TemplateCases))]
    public void BadTemplate_NamesTheTemplateFileOrTheOverride(string template, string json, string expected)
    {
        using var content = new TempContent();
        // The rows refer to "templates/T", so the file must have this name, and it must exist
        // before the scene is parsed.
        content.Write("templates/T.json", template);
        var e = Assert.Throws<ContentLoadException>(() => SceneFile.ParseScene(json, "bad.json", "Bad"));
        // The message holds the name of the temporary content folder, which a table row cannot
        // know. Replacing it with "content" lets the rows spell out a fixed path.
        Assert.Contains(expected, e.Message.Replace(Path.GetFileName(content.Root), "content"));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, and nothing
    /// does here. A loader that simply opened the file would never return.
    /// </summary>
    [Fact]
    public async Task SceneFileThatIsAPipe_IsRefusedWithoutWaitingForAWriter()
    {
        using var content = new TempContent("Piped");
        var path = Path.Combine(content.Root, "scenes", "Piped.json");
        // Waits for the command to end, so the pipe exists before the load starts.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
        // The load runs on another thread so that the wait below can give up on it. If it blocked,
        // the test would fail with a timeout after 10 seconds and not hang the whole run.
        var load = Task.Run(() => Assert.Throws<ContentLoadException>(() => SceneFile.LoadScene(path)));
        var e = await load.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.EndsWith("scenes/Piped.json: the file is empty, or not a regular file (a pipe or a device)", e.Message);
    }

    /// <summary>
    /// Covers a load that fails while another scene is running: the old scene must stay active, and
    /// objects read before the fault must not appear in it.
    /// </summary>
    [Fact]
    public void FailedLoad_LeavesTheRunningSceneAlone_AndNothingOfTheBrokenOneRuns()
    {
        using var content = new TempContent("Good", "Broken");
        // In Broken the valid object 'Half' comes before the faulty 'Bad'. A loader that added
        // objects as it read them would leave Half's Gadget behind, which the search for a Gadget
        // below would find.
        content.Scene("Good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Blank" } ] } ] }""")
            .Scene("Broken", """{ "objects": [ { "name": "Half", "components": [ { "type": "Gadget" } ] }, { "name": "Bad", "position": "here" } ] }""");
        // Declared after the content, so it is disposed first and the runner shuts down while its
        // files still exist.
        using var world = new TestWorld(scenes: new ContentSceneProvider());
        world.Runner.LoadSceneNow("Good");
        world.Runner.LoadScene("Broken");
        // The count of exactly one exception after two frames also shows that the failed load is
        // not tried again on the second.
        world.Step(2);
        Assert.Equal("Good", world.Runner.ActiveScene.name);
        Assert.NotNull(SceneObject.Find("Keeper"));
        // Inactive objects are included, so a half-built object that was merely switched off would
        // be found too.
        Assert.Null(SceneObject.FindObjectOfType<Gadget>(includeInactive: true));
        Assert.Equal(1, world.Runner.ExceptionCount);
        Assert.Contains(world.Logs.Lines(LogLevel.Error), l => l.Contains("in loading scene 'Broken': ") && l.Contains("object 'Bad', field 'position'"));
    }
}
