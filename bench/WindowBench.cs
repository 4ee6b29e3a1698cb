/*
 * Times whole frames of one planet scene run by the engine, then times a bare raylib loop drawing
 * the same chunks, and returns both means in a single row. Run calls MeasureGame first, because
 * the raw half needs the PlanetCapture taken at its end. That capture is built while the scene
 * runner is still alive and carries the mesh arrays, lights and cameras across to RawDraw, which
 * opens its own window after the runner has been disposed. One camera is recorded per measured
 * frame, so both means rest on the same number of frames.
 */
using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Compute;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs;

namespace Kestrune.Bench;

/// <summary>
/// The game's default planet in a real 1280×720 window with the frame-rate cap off (under Xvfb when that is the
/// display): mean wall time of a whole frame, against a raw raylib program that draws only the same chunk meshes
/// (copied from the game's chunks once built, uploaded once) with the same planet shader, uniforms and camera (the
/// camera of each measured game frame, replayed), and nothing else. Without a display the rows are left out.
/// </summary>
public sealed class WindowBench : IBenchSuite
{
    const int Width = 1280, Height = 720, WarmupFrames = 120, MeasuredFrames = 600;
    const string Scene = "Planet_Rocky_Gaia";

    public string Prefix => "window.";

    public IEnumerable<BenchRow> Run()
    {
        // As an iterator, the method runs nothing until its rows are enumerated; without a display
        // the sequence is simply empty.
        if (!RaylibRenderBackend.HasDisplay)
        {
            Console.Error.WriteLine("bench: window rows need a display (run under Xvfb); skipped");
            yield break;
        }
        var game = MeasureGame();
        double raw = RawDraw.Measure(game.Capture);
        yield return new BenchRow("window.planet_frame_ms", game.MeanMs,
            $"ms per frame of '{Scene}' at {Width}x{Height}, no frame cap, mean of {MeasuredFrames} (goal 1.15× the reference; median {game.MedianMs:0.00})",
            $"raw raylib: the same {game.Capture.Chunks.Count} chunk meshes, shader and cameras", raw);
    }

    readonly record struct GameFigures(double MeanMs, double MedianMs, PlanetCapture Capture);

    static GameFigures MeasureGame()
    {
        BenchGame.Begin();
        var times = new List<double>(MeasuredFrames);
        var cameras = new List<CameraView>(MeasuredFrames);
        // Declared outside the using block because it is filled while the scene lives and read
        // after the runner is gone.
        PlanetCapture capture;
        using (var runner = new SceneRunner(new ContentSceneProvider()))
        {
            runner.AddModule(new InputModule(new ScriptedInputSource()));
            runner.AddModule(new AudioModule(AudioOutput.Silent));
            runner.AddModule(RenderModule.CreateWindow(new WindowOptions { width = Width, height = Height, targetFps = 0, title = "Kestrune bench" }));
            runner.AddModule(new UiModule());
            runner.AddModule(new ComputeModule(ComputeMode.Cpu));
            runner.LoadSceneNow(Scene);
            // The player's settings could cap the frames: this row is of the frame without a cap.
            Screen.frameRateCap = 0;
            Screen.vSync = false;
            var clock = Stopwatch.StartNew();
            double last = 0;
            // The limit counts frames, not seconds. The loop also ends when the limit runs out, so
            // the check after it tells a finished planet from an exhausted wait.
            for (int i = 0; i < 6000 && !Built(); i++) Step(runner, clock, ref last);
            if (!Built()) throw new TimeoutException($"the planet of '{Scene}' never finished building");
            for (int i = 0; i < WarmupFrames; i++) Step(runner, clock, ref last);
            for (int i = 0; i < MeasuredFrames; i++)
            {
                times.Add(Step(runner, clock, ref last));
                // Read after the frame has run, so it is the camera as that frame left it. The
                // list stays in frame order, while the times are sorted later.
                cameras.Add(CameraView.From(Camera.main!));
            }
            // Must stay inside the using block, since Take searches the live scene and reads
            // SceneRunner.Current. The one chunk set found after the last measured frame serves
            // all the replayed cameras.
            capture = PlanetCapture.Take(cameras);
            // A run in which the runner counted exceptions gives no figure at all, rather than a
            // mean over broken frames.
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        BenchGame.End();
        double mean = times.Average();
        times.Sort();
        // With 600 sorted times this picks index 300, the upper of the two middle values, not
        // their average.
        return new GameFigures(mean, times[times.Count / 2], capture);
    }

    static bool Built()
    {
        var chunks = SceneObject.FindObjectsOfType<OrbolithCom.Chunk>();
        // The length check matters because All is true for an empty array: before the first chunk
        // exists, the planet would otherwise count as built.
        return chunks.Length > 0 && chunks.All(c => c.HasMesh);
    }

    /// <summary>
    /// Two different spans are measured. The game receives the time from the previous step's start
    /// to this one's, while the result covers RunFrame alone. Steps starting at 1.000 s and 1.016 s
    /// pass 0.016 to the second; if that frame ends at 1.021 s, it returns 5 ms.
    /// </summary>
    static double Step(SceneRunner runner, Stopwatch clock, ref double last)
    {
        double now = clock.Elapsed.TotalSeconds;
        runner.RunFrame((float)(now - last));
        last = now;
        return (clock.Elapsed.TotalSeconds - now) * 1000;
    }

    /// <summary>One chunk as the game draws it: its mesh's data, its model matrix and its material.</summary>
    sealed record ChunkDraw(Vector3[] Positions, Vector3[] Normals, Color[] Colors, int[] Indices, Matrix4x4 Model, Material Material);

    /// <summary>What the raw program draws: the planet's chunks, the frame's lights and each measured frame's camera.</summary>
    sealed record PlanetCapture(List<ChunkDraw> Chunks, LightData[] Lights, Color Ambient, List<CameraView> Cameras)
    {
        public static PlanetCapture Take(List<CameraView> cameras)
        {
            var chunks = new List<ChunkDraw>();
            foreach (var chunk in SceneObject.FindObjectsOfType<OrbolithCom.Chunk>())
            {
                // Leaves out chunks that the game would not draw: renderer missing, disabled or
                // not visible, or mesh missing or empty. The patterns also bind renderer and mesh
                // as non-null for the lines below.
                if (chunk.meshRenderer is not { enabled: true, isVisible: true } renderer || chunk.mesh is not { vertexCount: > 0 } mesh) continue;
                // ToArray gives each capture its own arrays, which stay usable after the scene and
                // its meshes are gone.
                chunks.Add(new ChunkDraw(mesh.Positions.ToArray(), mesh.Normals.ToArray(), mesh.Colors.ToArray(), mesh.Indices.ToArray(),
                    renderer.transform.localToWorldMatrix, new Material(renderer.sharedMaterial!)));
            }
            var lights = new LightData[SceneRenderer.MaxLights];
            int count = Light.Collect(SceneRunner.Current!.LoadedScenes, lights);
            // The slice trims the buffer to the lights collected, so Lights.Length can later be
            // sent as the light count. The ambient colour is the one a newly made SceneRenderer
            // holds, not one read from the running renderer.
            return new PlanetCapture(chunks, lights[..count], new SceneRenderer().ambientLight, cameras);
        }
    }

    /// <summary>
    /// The reference: raylib alone, one window, the chunk meshes uploaded once with 16-bit indices, the planet
    /// shader's uniforms set once but the chunk's own per draw, each frame cleared and the chunks drawn.
    /// </summary>
    static unsafe class RawDraw
    {
        /// <summary>
        /// Needs at least one captured chunk, because the first one supplies the shader source and
        /// the shared uniforms.
        /// </summary>
        public static double Measure(PlanetCapture capture)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            // Has to precede the shader and mesh loading below, which need the OpenGL context that
            // this call creates.
            RL.Raylib.InitWindow(Width, Height, "Kestrune bench: raw raylib");
            RL.Raylib.SetTargetFPS(0);
            var shaderSource = capture.Chunks[0].Material.shader;
            var shader = RL.Raylib.LoadShaderFromMemory(shaderSource.VertexSource, shaderSource.FragmentSource);
            var material = RL.Raylib.LoadMaterialDefault();
            material.Shader = shader;
            SetUniforms(shader, capture);
            int chunkPosition = RL.Raylib.GetShaderLocation(shader, "_ChunkPosition");
            // Keeps the order of the captured chunks, so meshes[i] and Chunks[i] are the same
            // chunk in the draw loop.
            var meshes = capture.Chunks.Select(Upload).ToArray();
            var times = new List<double>(capture.Cameras.Count);
            try
            {
                var clock = new Stopwatch();
                for (int pass = 0; pass < 2; pass++)
                {
                    // The first pass over the cameras warms the driver up as the game's warm-up frames did.
                    foreach (var camera in capture.Cameras)
                    {
                        // Runs from before BeginDrawing until after EndDrawing, so the buffer swap
                        // is part of the frame's time.
                        clock.Restart();
                        RL.Raylib.BeginDrawing();
                        RL.Raylib.ClearBackground(new RL.Color(3, 4, 10, 255));
                        // Enters raylib's 3D mode; the view and projection it derives from this
                        // camera are replaced by the next two calls, so those must follow it.
                        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
                        // System.Numerics keeps translation in the fourth row (M41 to M43), while
                        // raylib's matrix struct expects it in the fourth column, hence the
                        // transposes here, for the projection and for each model matrix.
                        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.view));
                        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.projection));
                        // Mode 0 culls front faces in rlgl. Mode 1, back faces, is raylib's
                        // default and is restored after the chunks are drawn.
                        RL.Rlgl.SetCullFace(0);
                        RL.Raylib.SetShaderValue(shader, RL.Raylib.GetShaderLocation(shader, "_CameraPosition"), camera.position, RL.ShaderUniformDataType.Vec3);
                        for (int i = 0; i < meshes.Length; i++)
                        {
                            // The chunks share one shader program, so this must be set before each
                            // draw or a chunk would be drawn with the previous one's position.
                            RL.Raylib.SetShaderValue(shader, chunkPosition, capture.Chunks[i].Material.GetVector("_ChunkPosition"), RL.ShaderUniformDataType.Vec4);
                            RL.Raylib.DrawMesh(meshes[i], material, Matrix4x4.Transpose(capture.Chunks[i].Model));
                        }
                        // Flushes whatever rlgl still has queued while the replayed matrices and
                        // cull mode are in force.
                        RL.Rlgl.DrawRenderBatchActive();
                        RL.Rlgl.SetCullFace(1);
                        RL.Raylib.EndMode3D();
                        RL.Raylib.EndDrawing();
                        if (pass == 1) times.Add(clock.Elapsed.TotalMilliseconds);
                    }
                }
            }
            finally
            {
                // Meshes and shader are released before the window closes, as freeing them needs
                // its context. UnloadMesh also frees the arrays that Upload allocated.
                foreach (var m in meshes) RL.Raylib.UnloadMesh(m);
                RL.Raylib.UnloadShader(shader);
                RL.Raylib.CloseWindow();
            }
            return times.Average();
        }

        // The material's parameters by name (each chunk's material differs from the others only in _ChunkPosition),
        // and the frame's lights, as the game's renderer sends them.
        static void SetUniforms(RL.Shader shader, PlanetCapture capture)
        {
            // Gives -1 for a uniform that the shader lacks or that its compiler dropped; the
            // guarded calls below skip those names.
            int Loc(string name) => RL.Raylib.GetShaderLocation(shader, name);
            var m = capture.Chunks[0].Material;
            foreach (var (name, value) in m.Floats)
                if (Loc(name) is int loc and >= 0) RL.Raylib.SetShaderValue(shader, loc, value, RL.ShaderUniformDataType.Float);
            foreach (var (name, value) in m.Vectors)
                if (Loc(name) is int loc and >= 0) RL.Raylib.SetShaderValue(shader, loc, value, RL.ShaderUniformDataType.Vec4);
            if (Loc("_MainTex_ST") is int st and >= 0)
                RL.Raylib.SetShaderValue(shader, st, new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y), RL.ShaderUniformDataType.Vec4);
            var lights = capture.Lights;
            RL.Raylib.SetShaderValue(shader, Loc("_AmbientColor"), capture.Ambient.ToVector4(), RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(shader, Loc("_LightCount"), lights.Length, RL.ShaderUniformDataType.Int);
            // The count of zero has already been sent, so only the empty arrays are skipped.
            if (lights.Length == 0) return;
            var color = lights.Select(l => l.color.ToVector4()).ToArray();
            // The spare fourth component carries data: the range here, and in the direction below
            // a flag that is 1 for directional lights and 0 for others.
            var position = lights.Select(l => new Vector4(l.position, l.range)).ToArray();
            var direction = lights.Select(l => new Vector4(l.direction, l.type == LightType.Directional ? 1 : 0)).ToArray();
            RL.Raylib.SetShaderValueV(shader, Loc("_LightColor"), color, RL.ShaderUniformDataType.Vec4, lights.Length);
            RL.Raylib.SetShaderValueV(shader, Loc("_LightPosition"), position, RL.ShaderUniformDataType.Vec4, lights.Length);
            RL.Raylib.SetShaderValueV(shader, Loc("_LightDirection"), direction, RL.ShaderUniformDataType.Vec4, lights.Length);
        }

        /// <summary>
        /// Expects a normal and a colour for each position, and three indices per triangle. The
        /// buffers come from raylib's allocator because raylib frees them on unload; 1,000 vertices
        /// take 12,000 bytes of positions and 4,000 of colours.
        /// </summary>
        static RL.Mesh Upload(ChunkDraw c)
        {
            int n = c.Positions.Length;
            var m = new RL.Mesh { VertexCount = n, TriangleCount = c.Indices.Length / 3 };
            m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
            m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4));
            m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(c.Indices.Length * sizeof(ushort)));
            for (int v = 0; v < n; v++)
            {
                ((Vector3*)m.Vertices)[v] = c.Positions[v];
                ((Vector3*)m.Normals)[v] = c.Normals[v];
                var (r, g, b, a) = c.Colors[v].ToBytes();
                m.Colors[v * 4] = r; m.Colors[v * 4 + 1] = g; m.Colors[v * 4 + 2] = b; m.Colors[v * 4 + 3] = a;
            }
            // The checked cast throws on an index above 65,535; unchecked, 65,536 would wrap to 0
            // and join the triangle to the wrong vertex.
            for (int k = 0; k < c.Indices.Length; k++) m.Indices[k] = checked((ushort)c.Indices[k]);
            // Passed by reference because raylib writes the GPU buffer ids into the struct, so it
            // is returned only afterwards; false asks for static buffers.
            RL.Raylib.UploadMesh(ref m, false);
            return m;
        }
    }
}
