/*
 * Checks how scene and template JSON becomes objects, components and field values.
 * SceneFile.ParseScene gets the text directly, while templates and other assets are written to a
 * TempContent folder and found by paths without extension. Kitchen has fields of many kinds, and
 * Holder and SoundUser refer to assets; tests parse a scene, then read these fields back. A parsed
 * scene is detached, and its components are created when a runner takes it over.
 */
using Engine.Content;

namespace Engine.Tests.Api;

public class SceneFileTests
{
    public enum Mode { Calm, Wild }

    [Flags]
    public enum Parts { None = 0, Hull = 1, Wings = 2, Tail = 4 }

    /// <summary>
    /// The initial values matter: a key left out of the JSON keeps them, as the test for reload =
    /// 1.5 shows.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public int ammo = 10;
        public float reload = 1.5f;
        public List<string> names = new();
    }

    public struct Range
    {
        public float min, max;
    }

    public sealed class Kitchen : Component
    {
        public int count;
        public float speed;
        public double precise;
        public bool on;
        public string? label;
        public Mode mode;
        public Parts parts;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion turn = Quaternion.Identity;
        public Color hex;
        public Color rgba;
        public List<int> numbers = new();
        public Vector3[] points = [];
        public Loadout loadout = new();
        public Range range;
        public int? maybe;
        public SceneObject? other;
        public Transform? otherTransform;
        public Kitchen? otherKitchen;
        public List<Transform> many = new();
        public Dictionary<string, float> weights = new();
        public Rect area;
        /// <summary>
        /// Private, but the Authored mark lets a scene set it. The field below isn't named in the
        /// scene text and keeps its -1.
        /// </summary>
        [Authored] int _hidden = 0;
        int _notAuthored = -1;
        public int Hidden => _hidden;
        public int NotAuthored => _notAuthored;
    }

    /// <summary>
    /// Also covers leniency in the format: a comment at the top, a trailing comma after "_hidden",
    /// an enum name in lower case, and a component named by its short or its full type name. Object
    /// A refers to B, which comes later in the text, so references can't be resolved until the
    /// objects exist.
    /// </summary>
    const string FullScene = """
        // every kind of value once
        {
          "objects": [
            {
              "name": "A", "tag": "Ground", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                { "type": "Kitchen", "fields": {
                    "count": 4, "speed": 2.5, "precise": 0.125, "on": true, "label": "hi",
                    "mode": "wild", "parts": ["Hull", "Tail"],
                    "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [90, 0, 0],
                    "hex": "#FF800080", "rgba": [0.1, 0.2, 0.3],
                    "numbers": [1, 2, 3], "points": [[0, 0, 1], [0, 1, 0]],
                    "loadout": { "ammo": 3, "names": ["x", "y"] }, "range": { "min": -1, "max": 1 }, "maybe": 7,
                    "other": { "ref": "B/Child" }, "otherTransform": { "ref": "B" },
                    "otherKitchen": { "ref": "B/Child" }, "many": [{ "ref": "A" }, { "ref": "B/Child" }],
                    "weights": { "light": 0.5, "heavy": 2 }, "area": [1, 2, 30, 40],
                    "_hidden": 5,
                } }
              ]
            },
            {
              "name": "B", "active": false,
              "children": [ { "name": "Child", "components": [ { "type": "Engine.Tests.Api.SceneFileTests+Kitchen", "enabled": false } ] } ]
            }
          ]
        }
        """;

    [Fact]
    public void EveryKindOfValue_IsReadIntoTheFields()
    {
        var scene = SceneFile.ParseScene(FullScene, "full.json", "Full");
        var a = scene.Roots[0];
        var b = scene.Roots[1];
        var child = b.transform.GetChild(0).sceneObject;
        var k = a.GetComponent<Kitchen>()!;

        Assert.Equal(("Ground", 3), (a.tag, a.layer));
        // An object without a name is called "Object".
        Assert.Equal("Object", SceneFile.ParseScene("""{ "objects": [ {} ] }""", "n.json", "N").Roots[0].name);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        Assert.Equal(90, a.transform.localEulerAngles.Y, 3);
        // A single number for the scale applies to the three axes, so 2 gives (2, 2, 2).
        Assert.Equal(new Vector3(2), a.transform.localScale);
        Assert.False(b.activeSelf);
        Assert.False(child.GetComponent<Kitchen>()!.enabled);

        Assert.Equal((4, 2.5f, 0.125, true, "hi"), (k.count, k.speed, k.precise, k.on, k.label));
        Assert.Equal(Mode.Wild, k.mode);
        // A flags field takes an array of names and joins them: Hull (1) and Tail (4) give 5.
        Assert.Equal(Parts.Hull | Parts.Tail, k.parts);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        // Three numbers for a rotation are degrees around X, Y and Z. A quarter turn around X
        // takes (0, 0, 1) to (0, -1, 0); rounding removes the floating-point remainder.
        Assert.Equal(new Vector3(0, -1, 0), Vector3.Round(Vector3.Transform(Vector3.UnitZ, k.turn)));
        // Hex digits are read as red, green, blue, alpha: FF is 1, the first 80 is 128/255 for
        // green, 00 is 0 and the last 80 is the alpha. An array of three numbers, checked next,
        // gets an alpha of 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), k.hex);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), k.rgba);
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal([Vector3.UnitZ, Vector3.UnitY], k.points);
        Assert.Equal((3, 1.5f), (k.loadout.ammo, k.loadout.reload));
        Assert.Equal(["x", "y"], k.loadout.names);
        Assert.Equal((-1f, 1f), (k.range.min, k.range.max));
        Assert.Equal(7, k.maybe);
        // The same path "B/Child" yields the object here and its Kitchen component further down,
        // because the type of the field decides what is taken from the target.
        Assert.Same(child, k.other);
        Assert.Same(b.transform, k.otherTransform);
        Assert.Same(child.GetComponent<Kitchen>(), k.otherKitchen);
        Assert.Equal([a.transform, child.transform], k.many);
        Assert.Equal(new Dictionary<string, float> { ["light"] = 0.5f, ["heavy"] = 2 }, k.weights);
        Assert.Equal(new Rect(1, 2, 30, 40), k.area);
        Assert.Equal(5, k.Hidden);
        Assert.Equal(-1, k.NotAuthored);
    }

    /// <summary>
    /// Remembers what value held when OnCreate ran; -1 means that it hasn't run yet.
    /// </summary>
    public sealed class Probe : Component
    {
        public int value;
        public int valueAtCreate = -1;
        protected internal override void OnCreate() => valueAtCreate = value;
    }

    [Fact]
    public void LoadedScene_IsDetached_AndComponentsAreCreatedOnlyWhenItRuns_WithTheirFieldsSet()
    {
        using var world = new TestWorld();
        var scene = SceneFile.ParseScene("""{ "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "value": 3 } } ] } ] }""", "p.json", "P");
        var probe = scene.Roots[0].GetComponent<Probe>()!;
        Assert.False(scene.isLoaded);
        Assert.Same(scene, scene.Roots[0].scene);
        // The field already holds 3 from the file, but OnCreate hasn't run, so the copy still
        // reads -1. After SwapTo it reads 3, which shows that fields are filled before creation.
        Assert.Equal(-1, probe.valueAtCreate);
        world.Runner.SwapTo(scene);
        Assert.True(scene.isLoaded);
        Assert.Equal(3, probe.valueAtCreate);
    }

    [Fact]
    public void TemplateInstance_CopiesTheTemplate_AndAppliesOverridesAndExtras()
    {
        using var content = new TempContent("S");
        // References inside a template start at the template's own root, hence "Ship/Gun".
        content.Write("templates/Ship.json", """
            { "name": "Ship", "position": [0, 0, 5],
              "components": [ { "type": "Kitchen", "fields": { "count": 1, "other": { "ref": "Ship/Gun" }, "loadout": { "ammo": 2, "reload": 9 } } } ],
              "children": [ { "name": "Gun", "components": [ { "type": "Kitchen", "fields": { "count": 2 } } ] } ] }
            """);
        // Ship A changes its root, its child and a nested record; Ship B uses the template as it
        // is and serves as the comparison. An override without a path applies to the root of the
        // instance, and "Target" is looked up in the scene rather than in the template.
        var scene = SceneFile.ParseScene("""
            { "objects": [
                { "name": "Target" },
                { "name": "Ship A", "template": "templates/Ship", "position": [1, 0, 0],
                  "children": [ { "name": "Extra" } ],
                  "overrides": [
                    { "type": "Kitchen", "fields": { "otherTransform": { "ref": "Target" }, "loadout": { "ammo": 50 } } },
                    { "path": "Gun", "type": "Kitchen", "fields": { "count": 20 } },
                    { "path": "Gun", "active": false, "position": [0, 1, 0] }
                  ] },
                { "name": "Ship B", "template": "templates/Ship" }
            ] }
            """, "s.json", "S");
        var shipA = scene.Roots[1];
        var shipB = scene.Roots[2];
        var gunA = shipA.transform.Find("Gun")!;
        var k = shipA.GetComponent<Kitchen>()!;

        // A position given on the instance replaces the template's; Ship B gives none and keeps
        // (0, 0, 5).
        Assert.Equal(new Vector3(1, 0, 0), shipA.transform.localPosition);
        Assert.Equal(new Vector3(0, 0, 5), shipB.transform.localPosition);
        Assert.NotNull(shipA.transform.Find("Extra"));
        // The template's reference to its gun must point to the gun of this copy, not to the one
        // in the template.
        Assert.Same(gunA.sceneObject, k.other);
        Assert.Same(scene.Roots[0].transform, k.otherTransform);
        // An override merges into the record: ammo becomes 50, while reload stays at the
        // template's 9 and doesn't fall back to the class default of 1.5.
        Assert.Equal((50, 9f), (k.loadout.ammo, k.loadout.reload));
        Assert.Equal(20, gunA.sceneObject.GetComponent<Kitchen>()!.count);
        Assert.False(gunA.sceneObject.activeSelf);
        Assert.Equal(new Vector3(0, 1, 0), gunA.localPosition);

        var kb = shipB.GetComponent<Kitchen>()!;
        // Ship B still has the template's values, so the overrides of Ship A didn't reach a shared
        // record.
        Assert.Equal((1, 2, 9f), (kb.count, kb.loadout.ammo, kb.loadout.reload));
        Assert.Equal(2, shipB.transform.Find("Gun")!.sceneObject.GetComponent<Kitchen>()!.count);
        Assert.Same(shipB.transform.Find("Gun")!.sceneObject, kb.other);
        Assert.NotSame(k.loadout, kb.loadout);

        // The template itself must stay unchanged and outside any scene, or later instances would
        // inherit the overrides of Ship A.
        var template = AssetLoaders.Load<SceneObject>("templates/Ship");
        Assert.Null(template.scene);
        Assert.Equal(2, template.GetComponent<Kitchen>()!.loadout.ammo);
    }

    public sealed class Holder : Component
    {
        public SceneObject? prefab;
        public Kitchen? prefabKitchen;
        public Engine.Rendering.Material? material;
        public Engine.Rendering.Shader? shader;
        public TextAsset? note;
    }

    [Fact]
    public void AssetFields_LoadTemplatesShadersMaterialsAndText_SharedByPath()
    {
        using var content = new TempContent("S");
        // The template has no name of its own, so it takes "Bolt" from its file name. The two
        // shader files share the path "shaders/Flat" and load as one shader.
        content.Write("templates/Bolt.json", """{ "components": [ { "type": "Kitchen", "fields": { "count": 3 } } ] }""")
            .Write("shaders/Flat.vs", "uniform mat4 mvp;\nvoid main() {}")
            .Write("shaders/Flat.fs", "uniform vec4 _TintColor;\nuniform float _Glow;\nvoid main() {}")
            .Write("materials/Hot.json", """{ "shader": "shaders/Flat", "renderQueue": 3000, "parameters": { "_TintColor": "#FF0000", "_Glow": 0.5, "_Offset": [1, 2] } }""")
            .Write("notes/Hello.txt", "hello");
        var scene = SceneFile.ParseScene("""
            { "objects": [ { "name": "H", "components": [ { "type": "Holder", "fields": {
                "prefab": { "template": "templates/Bolt" }, "prefabKitchen": { "template": "templates/Bolt" },
                "material": "materials/Hot", "shader": { "asset": "shaders/Flat" }, "note": "notes/Hello" } } ] } ] }
            """, "s.json", "S");
        var h = scene.Roots[0].GetComponent<Holder>()!;
        Assert.Equal("Bolt", h.prefab!.name);
        // A component field pointing to a template receives the component on the template's root.
        // Both fields name the same path and must share one loaded template; the shader below is
        // shared in the same way.
        Assert.Same(h.prefab.GetComponent<Kitchen>(), h.prefabKitchen);
        Assert.Same(h.shader, h.material!.shader);
        Assert.True(h.material.HasProperty("_Glow"));
        Assert.Equal(0.5f, h.material.GetFloat("_Glow"));
        Assert.Equal(Color.red, h.material.GetColor("_TintColor"));
        // Two numbers are filled up with zeros to four. The shader declares no _Offset, yet the
        // material still returns the value.
        Assert.Equal(new Vector4(1, 2, 0, 0), h.material.GetVector("_Offset"));
        Assert.Equal(3000, h.material.renderQueue);
        Assert.Equal("hello", h.note!.text);
    }

    [Fact]
    public void RegisteredLoader_ServesItsType()
    {
        using var content = new TempContent("S");
        // Plain text is enough here, because the loader registered below reads the file as text.
        content.Write("sounds/Beep.wav", "RIFF");
        // The loader receives the path as the scene writes it, "sounds/Beep", and RequireFile
        // finds the file with the extension. The type of the clip field selects this loader.
        AssetLoaders.Register<Sound>(path => new Sound(File.ReadAllText(AssetLoaders.RequireFile(path, ".wav"))));
        var scene = SceneFile.ParseScene("""{ "objects": [ { "components": [ { "type": "SoundUser", "fields": { "clip": "sounds/Beep" } } ] } ] }""", "s.json", "S");
        Assert.Equal("RIFF", scene.Roots[0].GetComponent<SoundUser>()!.clip!.data);
    }

    public sealed record Sound(string data);

    public sealed class SoundUser : Component
    {
        public Sound? clip;
    }
}
