using Engine;
using Engine.Rendering;
using OrbolithCom;

namespace Kestrune.Bench;

/// <summary>
/// One island search of the default planet (27 chunks of 16 cells) after a crater: the chunks the crater reached and
/// their neighbours labelled on the workers, joined across the borders, from the start of the search to its
/// result. Craters land on fresh ground round the planet; passes repeat until the figure settles.
/// </summary>
public sealed class IslandBench : IBenchSuite
{
    public string Prefix => "voxel.islands";

    public IEnumerable<BenchRow> Run()
    {
        Log.ConsoleEnabled = false;
        BasicVoxelModifier.modifiedChunks.Clear();
        var workers = new List<double>();
        var chunks = new List<double>();
        BenchTiming.Settled settled;
        using (var runner = new SceneRunner(fixedFrameTime: 1 / 60f))
        {
            var template = new SceneObject("ChunkTemplate") { tag = "Ground" };
            template.AddComponent<OrbolithCom.Chunk>();
            template.AddComponent<MeshFilter>();
            template.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Shader("planet-bench", "", ""));
            var planet = new SceneObject("Planet");
            var world = planet.AddComponent<Orbolith>();
            world.chunkPrefab = template;
            var detector = planet.AddComponent<IslandDetector>();
            var rig = new SceneObject("Player");
            var modifier = rig.AddComponent<BasicVoxelModifier>();
            runner.ActiveScene.AddRoot(planet);
            runner.ActiveScene.AddRoot(rig);
            StepUntilSearched(runner, detector);
            int crater = 0;
            settled = BenchTiming.Settle(() =>
            {
                // A spiral of craters over the sphere, each on untouched ground.
                float t = crater * 0.61803f % 1, phi = crater * 2.39996f;
                float y = 1 - 2 * t, r = MathF.Sqrt(1 - y * y);
                crater++;
                modifier.UpdateVoxel(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r) * 23.5f, OperationType.Additive, Shape.Crater, 4, false);
                int before = detector.Searches;
                StepUntilSearched(runner, detector, before);
                workers.Add(detector.LastLabelMilliseconds);
                chunks.Add(detector.LastLabelledChunks);
                return detector.LastSearchMilliseconds;
            });
            if (runner.ExceptionCount > 0) throw new InvalidOperationException($"{runner.ExceptionCount} exceptions during the run");
        }
        BasicVoxelModifier.modifiedChunks.Clear();
        workers.Sort();
        chunks.Sort();
        yield return new BenchRow("voxel.islands_ms", settled.Median,
            $"ms (goal 2; {chunks[chunks.Count / 2]:0} chunks labelled, {workers[workers.Count / 2]:0.00} ms of worker time; {settled.Note})");
    }

    static void StepUntilSearched(SceneRunner runner, IslandDetector detector, int after = -1)
    {
        for (int i = 0; i < 600; i++)
        {
            runner.RunFrame(1 / 60f);
            if (detector.Searches > after && !detector.Busy) return;
        }
        throw new InvalidOperationException("the island search never finished");
    }
}
