/*
 * Times each scene in a window and runner of its own through Measure. A build callback fills the
 * active scene and may return an action, which a FrameHook component then invokes every frame.
 * Step feeds each frame the real time since the previous one began. Rows are produced lazily, and
 * a reference scene is measured just before the scene it is compared with.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Rendering;

namespace Kestrune.Bench;

/// <summary>
/// Main-thread frame time of whole frames drawn in a real window (under Xvfb when that is the display): the
/// small demo scene, and 27 dynamic chunk meshes of 12,000 vertices with the lit shader, one of them rewritten
/// in place every frame as a planet does while it is being cut (against the same chunks untouched), and a belt
/// of 2,500 rocks drawn instanced (against 2,500 single draws). Without a display the rows are left out.
/// </summary>
public sealed class RenderBench : IBenchSuite
{
    const int Width = 1280, Height = 720, WarmupFrames = 30, MeasuredFrames = 300;

    public string Prefix => "render";

    public IEnumerable<BenchRow> Run()
    {
        if (!RaylibRenderBackend.HasDisplay)
        {
            Console.Error.WriteLine("bench: render rows need a display (run under Xvfb); skipped");
            yield break;
        }
        // The demo needs no work per frame, so its callback returns null.
        yield return new BenchRow("render.demo.frame_ms", Measure(scene => { RenderDemoScene.Build(scene); return null; }), "ms");
        // Drawn side by side with the same chunks left untouched, so the ratio shows what the rewrites cost.
        double still = Measure(scene => { BuildChunks(scene); return null; });
        yield return new BenchRow("render.chunks27.frame_ms", Measure(BuildChunks), "ms", "chunks27 without re-mesh", still);
        double singles = Measure(scene => { BuildBelt(scene, instanced: false); return null; });
        yield return new BenchRow("render.belt2500.frame_ms", Measure(scene => BuildBelt(scene, instanced: true)), "ms", "belt as 2,500 single draws", singles);
    }

    /// <summary>
    /// Returns the mean milliseconds per frame over the measured frames. The runner is disposed on
    /// return, so no scene carries over into the next measurement.
    /// </summary>
    static double Measure(Func<Scene, Action?> build)
    {
        using var runner = new SceneRunner();
        runner.AddModule(RenderModule.CreateWindow(new WindowOptions { width = Width, height = Height, targetFps = 0, title = "Kestrune bench" }));
        var perFrame = build(runner.ActiveScene);
        var hook = new SceneObject("Bench hook");
        hook.AddComponent<FrameHook>().action = perFrame;
        runner.ActiveScene.AddRoot(hook);
        // The clock runs on through warm-up and measurement, so the first measured frame gets an
        // ordinary time step rather than one that starts from zero.
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < WarmupFrames; i++) Step(runner, clock, ref last);
        // Read only after the warm-up, which keeps the cost of the first frames out of the mean:
        // 300 frames in 600 ms give 2 ms.
        var start = clock.Elapsed.TotalMilliseconds;
        for (int i = 0; i < MeasuredFrames; i++) Step(runner, clock, ref last);
        return (clock.Elapsed.TotalMilliseconds - start) / MeasuredFrames;
    }

    static void Step(SceneRunner runner, Stopwatch clock, ref double last)
    {
        // Taken before the frame runs, so the next step covers this whole frame. The caller keeps
        // 'last' between calls.
        double now = clock.Elapsed.TotalSeconds;
        runner.RunFrame((float)(now - last));
        last = now;
    }

    /// <summary>
    /// Places the 27 chunks around the origin and returns the action that rewrites one of them per
    /// call. A caller that drops the action gets the same scene with the meshes untouched.
    /// </summary>
    static Action BuildChunks(Scene scene)
    {
        AddCamera(scene, new Vector3(0, 0, -60));
        var material = new Material(ShaderLibrary.Lit) { name = "Chunk" };
        var meshes = new List<Mesh>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    // A sphere of 4,000 triangles as a 12,000-vertex soup, the shape of a mesher's output.
                    var mesh = Soup(MeshPrimitives.Sphere(7, new Color(0.3f + 0.2f * x, 0.6f, 0.3f - 0.1f * z), 50, 41));
                    mesh.isDynamic = true;
                    meshes.Add(mesh);
                    var o = new SceneObject($"Chunk {x},{y},{z}");
                    o.transform.position = new Vector3(x, y, z) * 16;
                    o.AddComponent<MeshFilter>().mesh = mesh;
                    o.AddComponent<MeshRenderer>().sharedMaterial = material;
                    scene.AddRoot(o);
                }
        int frame = 0;
        return () =>
        {
            // Takes the chunks in turn, so each is rewritten once every 27 frames. The counter
            // moves on here, before glow reads it: the first call rewrites mesh 0 with a glow of
            // 1/60.
            var mesh = meshes[frame++ % meshes.Count];
            var colors = mesh.ColorsForWriting();
            float glow = (frame % 60) / 60f;
            // Overwrites every seventh colour in place, 1,715 of 12,000; positions and indices
            // stay as they are.
            for (int i = 0; i < colors.Length; i += 7) colors[i] = new Color(1, glow, 0.1f);
            // Comes after the writes, so the mesh is marked with the new colours already in place.
            mesh.MarkChanged();
        };
    }

    /// <summary>
    /// Gives each index a vertex of its own, so triangles no longer share any: indices 0,1,2 and
    /// 2,1,3 become six vertices numbered 0 to 5. The source needs a normal and a colour for each
    /// vertex, since the same index reads all three arrays.
    /// </summary>
    static Mesh Soup(Mesh indexed)
    {
        var idx = indexed.Indices.ToArray();
        var pos = indexed.vertices;
        var nrm = indexed.normals;
        var col = indexed.colors;
        var soup = new Mesh { name = "Chunk" };
        soup.SetVertices(idx.Select(i => pos[i]).ToArray());
        soup.SetNormals(idx.Select(i => nrm[i]).ToArray());
        soup.SetColors(idx.Select(i => col[i]).ToArray());
        soup.SetIndices(Enumerable.Range(0, idx.Length).ToArray());
        soup.RecalculateBounds();
        return soup;
    }

    /// <summary>
    /// Both variants place the same rocks. The instanced one returns the action that draws them;
    /// the other adds an object per rock and returns null.
    /// </summary>
    static Action? BuildBelt(Scene scene, bool instanced)
    {
        AddCamera(scene, new Vector3(0, 30, -90));
        var rock = MeshPrimitives.Sphere(0.6f, new Color(0.5f, 0.45f, 0.4f), 8, 6);
        var material = new Material(ShaderLibrary.Lit) { name = "Rock" };
        // The fixed seed gives both variants the same belt, without which their times would not
        // compare.
        var rng = new Random(5);
        // ToArray fixes the matrices once; a lazy sequence would draw new random numbers each time
        // it was enumerated.
        var rocks = Enumerable.Range(0, 2500).Select(_ =>
        {
            // A ring 40 to 55 units from the origin. The order of the random draws is part of the
            // layout, so reordering them moves the rocks.
            float a = (float)rng.NextDouble() * MathF.Tau, r = 40 + (float)rng.NextDouble() * 15;
            // Scale comes first in the product, so it sizes the rock (0.5 to 1.5) without scaling
            // its position.
            return Matrix4x4.CreateScale(0.5f + (float)rng.NextDouble()) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, (float)rng.NextDouble() * 3, MathF.Sin(a) * r);
        }).ToArray();
        if (instanced) return () => Graphics.DrawMeshInstanced(rock, material, rocks);
        foreach (var m in rocks)
        {
            var o = new SceneObject("Rock");
            // The rotation is discarded because the matrices were built without one.
            Matrix4x4.Decompose(m, out var scale, out _, out var position);
            o.transform.localScale = scale;
            o.transform.position = position;
            o.AddComponent<MeshFilter>().mesh = rock;
            o.AddComponent<MeshRenderer>().sharedMaterial = material;
            scene.AddRoot(o);
        }
        return null;
    }

    static void AddCamera(Scene scene, Vector3 position)
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = position;
        // The position must be set first, as the view direction is worked out from it.
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().clearMode = CameraClearMode.Starfield;
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Transform.Euler(30, 30, 0);
        sun.AddComponent<Light>();
        scene.AddRoot(cam);
        scene.AddRoot(sun);
    }

    sealed class FrameHook : Component
    {
        /// <summary>
        /// Assigned after AddComponent and left null for scenes with no work per frame, hence the
        /// null check in OnFrame.
        /// </summary>
        public Action? action;
        protected override void OnFrame() => action?.Invoke();
    }
}
