using Engine;
using Engine.Input;
using Engine.Saves;
using OrbolithCom;

namespace Kestrune.Bench;

// The sandbox has a chunk class of its own in the global namespace; here a chunk is the voxel planet's.
using Chunk = OrbolithCom.Chunk;

/// <summary>
/// The planet save of a heavily damaged default planet (the rocky scene, 27 chunks of 16, eighty craters over its
/// whole surface): the background write (compression and the atomic write), the background read (file, check,
/// inflate, parse), the file's size, and the two main-thread parts, the copy into the kept buffer and the put-back.
/// </summary>
public sealed class SaveBench : IBenchSuite
{
    public string Prefix => "save.";

    public IEnumerable<BenchRow> Run()
    {
        BenchGame.Begin();
        string folder = Path.Combine(Path.GetTempPath(), "kestrune-bench-saves-" + Guid.NewGuid().ToString("N"));
        var store = new SaveStore(folder);
        var rows = new List<BenchRow>();
        try
        {
            using var runner = BenchGame.CreateRunner(new ScriptedInputSource(), pollJobs: false);
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            for (int i = 0; i < 30; i++) runner.RunFrame(BenchGame.FrameSeconds);
            var planet = SceneObject.FindObjectOfType<Planet>()!;
            var world = SceneObject.FindObjectOfType<Orbolith>()!;
            var chunks = PlanetSaveState.ChunksOf(world);
            Damage(runner, world, chunks);
            var payload = new SaveWriter();
            var copy = BenchTiming.Settle(() => BenchGame.Milliseconds(() =>
            {
                payload.Clear();
                PlanetSaveState.Write(planet, world, chunks, null, payload);
            }));
            string name = Planet.SaveNameOf("Planet_Rocky_Gaia");
            // Each pass copies afresh (not timed here), so the write includes splitting the planes.
            var write = BenchTiming.Settle(() =>
            {
                payload.Clear();
                PlanetSaveState.Write(planet, world, chunks, null, payload);
                return BenchGame.Milliseconds(() => store.WriteNow(name, Planet.SaveKind, Planet.SaveVersion, payload));
            });
            var encode = BenchTiming.Settle(() => BenchGame.Milliseconds(() => SaveFile.Encode(Planet.SaveKind, Planet.SaveVersion, payload.Written)));
            long bytes = new FileInfo(store.PathOf(name)).Length;
            PlanetSaveState? read = null;
            var readMs = BenchTiming.Settle(() => BenchGame.Milliseconds(() =>
                read = PlanetSaveState.Read(store.Read(name, Planet.SaveKind, Planet.SaveVersion, out int version)!, version)));
            var apply = BenchTiming.Settle(() => BenchGame.Milliseconds(() => read!.ApplyTo(planet, chunks, null)), maxPasses: 20);
            int changed = chunks.Count(c => c.DensityChanged());
            rows.Add(new BenchRow("save.planet_write_ms", write.Median, $"ms (goal 20, off the main thread; split the planes, compress, write whole; {write.Note})"));
            rows.Add(new BenchRow("save.planet_encode_ms", encode.Median, $"ms (the compression alone, part of the write; {encode.Note})"));
            rows.Add(new BenchRow("save.planet_read_ms", readMs.Median, $"ms (goal 20, off the main thread; read, check, inflate, parse; {readMs.Note})"));
            rows.Add(new BenchRow("save.planet_kb", bytes / 1024.0, $"KB ({read!.SavedChunks} of {chunks.Count} chunks saved, {changed} carved; payload {payload.Length / 1024} KB)"));
            rows.Add(new BenchRow("save.planet_copy_ms", copy.Median, $"ms (main thread: the state into the kept buffer; {copy.Note})"));
            rows.Add(new BenchRow("save.planet_apply_ms", apply.Median, $"ms (main thread: the state back into the chunks, re-mesh started; {apply.Note})"));
        }
        finally
        {
            BenchGame.End();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return rows;
    }

    // Eighty craters spread evenly over the sphere, applied until every chunk's queue has run dry.
    static void Damage(SceneRunner runner, Orbolith world, IReadOnlyList<Chunk> chunks)
    {
        var modifier = SceneObject.FindObjectOfType<BasicVoxelModifier>()!;
        const int craters = 80;
        float radius = world.radius * 0.9f;
        for (int i = 0; i < craters; i++)
        {
            float y = 1 - 2 * (i + 0.5f) / craters, r = MathF.Sqrt(1 - y * y), a = i * 2.39996323f;
            var p = world.transform.position + radius * new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            modifier.UpdateVoxel(p, OperationType.Additive, Shape.Crater, 4, false);
        }
        for (int frame = 0; frame < 20_000 && chunks.Any(c => c.modificationQueue.Count > 0 || c.waitingForMesh); frame++)
            runner.RunFrame(BenchGame.FrameSeconds);
        // Repair steps would start undoing the damage; the figures are of the damaged planet.
        SceneObject.FindObjectOfType<Planet>()!.DisableRestoring();
    }
}
