/*
 * Assembles the demo scene in code and hands back the parts a caller may want to inspect or
 * change. Build creates each object, configures it, and adds them to the given scene together at
 * the end; the returned instance only holds references to the camera, cube, marker, burst and
 * line. The sun has no property and is reachable through the scene alone.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A small scene that shows the renderer at work: a lit cube with vertex colours, a marker sphere to the
/// camera's right, a particle burst, a line, over the starfield. Used by the window tests and the bench (which
/// compiles this file in too).
/// </summary>
public sealed class RenderDemoScene
{
    public static readonly Color CubeColor = new(0.9f, 0.2f, 0.1f, 1);
    public static readonly Color MarkerColor = new(0.1f, 0.9f, 0.2f, 1);
    public static readonly Color Background = new(0.02f, 0.03f, 0.08f, 1);

    /// <summary>
    /// Private, so an instance comes only from Build and its properties refer to objects already in
    /// a scene.
    /// </summary>
    RenderDemoScene(Camera camera, SceneObject cube, SceneObject marker, ParticleSystem burst, LineRenderer line)
    {
        this.camera = camera;
        this.cube = cube;
        this.marker = marker;
        this.burst = burst;
        this.line = line;
    }

    public Camera camera { get; }
    public SceneObject cube { get; }
    public SceneObject marker { get; }
    public ParticleSystem burst { get; }
    public LineRenderer line { get; }

    /// <summary>Builds the demo into <paramref name="scene"/>: camera at (0, 0, -10) looking along +Z.</summary>
    public static RenderDemoScene Build(Scene scene)
    {
        // Cube and marker share this one material; a change to it shows on both, while their
        // different colours come from the vertices.
        var lit = new Material(ShaderLibrary.Lit) { name = "Demo lit" };
        // The tag is what makes this the main camera, without which the renderer draws no meshes.
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.clearMode = CameraClearMode.Starfield;
        camera.backgroundColor = Background;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Transform.Euler(35, 20, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var cube = MeshObject("Cube", MeshPrimitives.Cube(2.5f, CubeColor), lit);
        cube.transform.rotation = Transform.Euler(20, 30, 0);
        var marker = MeshObject("Right Marker", MeshPrimitives.Sphere(0.8f, MarkerColor), lit);
        // The camera looks along +Z without rotation, so +X is its right-hand side.
        marker.transform.position = new Vector3(5, 0, 0);

        var fx = new SceneObject("Burst");
        fx.transform.position = new Vector3(-4, 1.5f, 0);
        // Particles leave along the object's +Z; -90 degrees about X turns that axis to +Y, so
        // they spray upwards.
        fx.transform.rotation = Transform.Euler(-90, 0, 0);
        var burst = fx.AddComponent<ParticleSystem>();
        burst.sharedMaterial = new Material(ShaderLibrary.Particle) { name = "Demo particles" };
        burst.sharedMaterial.SetFloat("_Blend", 1);
        // The steady rate keeps about 40 × 1.5 = 60 particles alive, and the burst puts 60 more on
        // top at the start of a cycle.
        burst.emissionRate = 40;
        burst.bursts.Add(new ParticleBurst(0, 60));
        burst.startLifetime = 1.5f;
        burst.startSpeed = 3;
        burst.startSize = 0.25f;
        burst.startColor = new Color(1f, 0.7f, 0.2f, 1);
        burst.colorOverLifetimeEnabled = true;
        burst.gravityModifier = 0.3f;
        // A fixed seed makes the spray repeat from run to run.
        burst.randomSeed = 3;

        var beam = new SceneObject("Beam");
        var line = beam.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-6, -3, 0), new Vector3(6, -3, 2)]);
        line.widthMultiplier = 0.15f;
        line.color = new Color(0.3f, 0.6f, 1f, 1);
        line.sharedMaterial = new Material(ShaderLibrary.Particle) { name = "Demo beam" };

        // Added last, so no object enters the scene half configured.
        foreach (var o in new[] { cam, sun, cube, marker, fx, beam }) scene.AddRoot(o);
        return new RenderDemoScene(camera, cube, marker, burst, line);
    }

    /// <summary>
    /// Assigns through sharedMaterial, which keeps the caller's instance; reading material instead
    /// would give each renderer its own copy.
    /// </summary>
    static SceneObject MeshObject(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
