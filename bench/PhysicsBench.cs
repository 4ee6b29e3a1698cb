/*
 * Times three physics operations on the same grid of wavy chunk sheets: swapping a collider's
 * mesh, casting rays and stepping a frame with moving shots. Each measurement builds its own scene
 * through BuildPlanet, runs untimed passes first so that compiled code can settle, and disposes
 * the runner when it returns. Rows are yielded lazily, so a measurement starts only when the
 * caller asks for its row. Random sources have fixed seeds, which keeps rays and shots the same
 * from run to run.
 */
using System.Diagnostics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Kestrune.Bench;

/// <summary>
/// Mesh-collider costs on a planet-sized layout: 27 chunk colliders of about 4,000 triangles in a 3 × 3 × 3 grid,
/// as a crater re-mesh, a touch ray and a volley of projectiles see them.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    const int Grid = 3;
    const float ChunkSize = 16;
    /// <summary>
    /// Quads along each side of a sheet: 45 · 45 · 2 = 4,050 triangles.
    /// </summary>
    const int Quads = 45;

    public string Prefix => "physics.";

    public IEnumerable<BenchRow> Run()
    {
        // The reference is a fixed goal of 0.5 ms, not a measurement, so a ratio below 1 meets it:
        // 0.4 ms gives 0.8.
        yield return new BenchRow("physics.collider_rebuild_4k_ms", MeasureRebuild(), "ms", "goal", 0.5);
        yield return new BenchRow("physics.raycast_us", MeasureRaycast(), "us");
        yield return new BenchRow("physics.step_27chunks_50shots_ms", MeasureStep(), "ms");
    }

    /// <summary>A wavy sheet of 2·45² triangles across one chunk cell, in chunk-local coordinates, as a triangle soup.</summary>
    static Mesh ChunkMesh(float phase)
    {
        // Quads share no vertices: six positions each, 12,150 in all, which lets the index list
        // simply count upwards.
        var positions = new Vector3[Quads * Quads * 6];
        float cell = ChunkSize / Quads;
        Vector3 P(int i, int j)
        {
            float x = i * cell, z = j * cell;
            // The height stays within 8 ± 1.5, inside the 16-unit cell; phase shifts the waves so
            // that sheets differ.
            return new Vector3(x, ChunkSize * 0.5f + 1.5f * MathF.Sin(x * 0.4f + phase) * MathF.Cos(z * 0.3f - phase), z);
        }
        int k = 0;
        for (int i = 0; i < Quads; i++)
            for (int j = 0; j < Quads; j++)
            {
                // Both triangles of a quad wind the same way, their edge cross products pointing
                // towards +y; a changed order in one would turn its face over.
                positions[k++] = P(i, j); positions[k++] = P(i, j + 1); positions[k++] = P(i + 1, j);
                positions[k++] = P(i + 1, j); positions[k++] = P(i, j + 1); positions[k++] = P(i + 1, j + 1);
            }
        var mesh = new Mesh { name = $"chunk {phase}" };
        mesh.SetVertices(positions);
        mesh.SetIndices(Enumerable.Range(0, positions.Length).ToArray());
        return mesh;
    }

    /// <summary>
    /// The caller owns the returned runner and must dispose it.
    /// </summary>
    static (SceneRunner Runner, List<MeshCollider> Chunks) BuildPlanet(float frameTime)
    {
        var runner = new SceneRunner(fixedFrameTime: frameTime);
        var chunks = new List<MeshCollider>();
        // Gives -24, so chunk corners fall at -24, -8 and 8 and the grid spans -24 to 24, centred
        // on the world origin that rays and shots aim near.
        float origin = -Grid * ChunkSize / 2;
        for (int x = 0; x < Grid; x++)
            for (int y = 0; y < Grid; y++)
                for (int z = 0; z < Grid; z++)
                {
                    var obj = new SceneObject($"Chunk {x},{y},{z}") { tag = "Ground" };
                    obj.transform.position = new Vector3(origin + x * ChunkSize, origin + y * ChunkSize, origin + z * ChunkSize);
                    var collider = obj.AddComponent<MeshCollider>();
                    // x + 3y + 9z gives each chunk a different phase, from 0 to 26.
                    collider.sharedMesh = ChunkMesh(x + 3 * y + 9 * z);
                    runner.ActiveScene.AddRoot(obj);
                    chunks.Add(collider);
                }
        runner.RunFrame(frameTime);
        return (runner, chunks);
    }

    static double MeasureRebuild()
    {
        var (runner, chunks) = BuildPlanet(0.02f);
        using var owner = runner;
        // Built up front to keep mesh generation out of the timing. With 27 chunks, an odd number,
        // a chunk's next turn has the other parity: chunk 0 gets the first mesh at i = 0 and the
        // second at i = 27, so no assignment repeats the mesh already set.
        var meshes = new[] { ChunkMesh(0.5f), ChunkMesh(1.5f) };
        var times = new List<double>();
        for (int i = 0; i < 1400; i++)
        {
            // The first 1,000 swaps are warm-up; the pause lets background compilation finish
            // before the 400 timed ones.
            if (i == 1000) Thread.Sleep(200);
            var collider = chunks[i % chunks.Count];
            long t0 = Stopwatch.GetTimestamp();
            collider.sharedMesh = meshes[i & 1];
            if (i >= 1000) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Median(times);
    }

    static double MeasureRaycast()
    {
        var (runner, _) = BuildPlanet(0.02f);
        using var owner = runner;
        var rng = new Random(3);
        var rays = Enumerable.Range(0, 20000).Select(_ =>
        {
            // Rays start 60 from the centre, beyond the grid's corners at about 41.6, and point at
            // a spot 8 from it. The direction is left unnormalised, 52 to 68 long.
            var from = RandomDirection(rng) * 60;
            var to = RandomDirection(rng) * 8;
            return new Ray(from, to - from);
        }).ToArray();
        int hits = 0;
        // Long enough a warm-up for the tiered JIT to settle on optimised code.
        for (int pass = 0; pass < 3; pass++)
            foreach (var ray in rays) if (Engine.Physics.Physics.Raycast(ray, out _)) hits++;
        Thread.Sleep(200);
        long t0 = Stopwatch.GetTimestamp();
        foreach (var ray in rays) if (Engine.Physics.Physics.Raycast(ray, out _)) hits++;
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / rays.Length;
        // Using the hit count keeps the casts' results in use, and NaN marks a run in which no ray
        // hit anything.
        return hits > 0 ? us : double.NaN;
    }

    static double MeasureStep()
    {
        var (runner, _) = BuildPlanet(0.02f);
        using var owner = runner;
        var rng = new Random(5);
        var shots = new List<(Rigidbody Body, int Fired)>();
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("Shot") { layer = 8 };
            obj.AddComponent<SphereCollider>().radius = 0.5f;
            var body = obj.AddComponent<Rigidbody>();
            runner.ActiveScene.AddRoot(obj);
            Fire(body, rng);
            shots.Add((body, i));
        }
        // Shots sit on layer 8 and ignore one another, so the step measures shots against chunks.
        Engine.Physics.Physics.IgnoreLayerCollision(8, 8);
        var times = new List<double>();
        for (int frame = 0; frame < 1200; frame++)
        {
            for (int i = 0; i < shots.Count; i++)
                if ((frame + i) % 40 == 0) Fire(shots[i].Body, rng);
            long t0 = Stopwatch.GetTimestamp();
            runner.RunFrame(0.02f);
            if (frame == 600) Thread.Sleep(200);
            if (frame >= 600) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // PHYSICS_TIMINGS=1 prints Jitter's own phase timings of the last step, to see where a step goes.
            if (frame == 1199 && Environment.GetEnvironmentVariable("PHYSICS_TIMINGS") is not null)
            {
                var w = runner.ActiveScene.FindSystem<PhysicsWorld>()!.World;
                var t = w.DebugTimings;
                for (int k = 0; k < t.Length; k++) Console.Error.WriteLine($"  {(Jitter2.World.Timings)k}: {t[k]:0.000}");
                var tt = w.DynamicTree.DebugTimings;
                for (int k = 0; k < tt.Length; k++) Console.Error.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)k}: {tt[k]:0.000}");
            }
        }
        // The layer rule is set through a static call, not on this runner, so it is reset here for
        // whatever runs next.
        Engine.Physics.Physics.ResetSettings();
        return Median(times);
    }

    static void Fire(Rigidbody body, Random rng)
    {
        var from = RandomDirection(rng) * 40;
        body.isKinematic = false;
        body.transform.position = from;
        // Aims from 40 out at a point 5 from the centre, at a speed from 40 up to 250; at 0.02 s a
        // step the fastest covers 5 units.
        body.velocity = Vector3.Normalize(RandomDirection(rng) * 5 - from) * (40 + rng.NextSingle() * 210);
    }

    static Vector3 RandomDirection(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.Length();
            // Keeping only points inside the unit ball makes directions uniform, where the whole
            // cube would favour its corners; the lower bound avoids dividing by a length near
            // zero.
            if (l > 0.1f && l <= 1) return v / l;
        }
    }

    static double Median(List<double> values)
    {
        // Sorts the caller's list in place; an even count takes the upper middle value, index 200
        // of 400.
        values.Sort();
        return values.Count == 0 ? double.NaN : values[values.Count / 2];
    }
}
