using Tests.Shared;
using Engine;
using Engine.Jobs;
using Engine.Physics;
using Engine.Rendering;
using OrbolithCom;

namespace Voxel.Tests;

/// <summary>
/// A headless scene with one voxel planet built from a bare chunk template, stepped frame by frame. Disposing it
/// unloads the scene, which must release every native buffer.
/// </summary>
sealed class PlanetScene : IDisposable
{
    readonly PlayedScene _played;
    public SceneRunner Runner => _played.Runner;
    public Orbolith World { get; }
    public BasicVoxelModifier Modifier { get; }
    public Camera Camera { get; }
    public SceneObject Planet => World.sceneObject;
    /// <summary>The bare chunk template the planet is built from.</summary>
    public SceneObject ChunkTemplate { get; }

    public PlanetScene(int chunkNumber = 3, int chunkSize = 16, Shape shape = Shape.Sphere, bool useJobs = true,
        float scale = 1, Action<Orbolith>? configure = null, float? noTexture = null)
    {
        BasicVoxelModifier.modifiedChunks.Clear();
        _played = SceneRunnerBuilder.Headless(1 / 60f).Build();
        var template = new SceneObject("ChunkTemplate") { tag = "Ground" };
        template.AddComponent<Chunk>();
        template.AddComponent<MeshFilter>();
        var material = new Material(new Shader("planet-test", "", "")) { name = "Planet" };
        if (noTexture is { } flag) material.SetFloat("_NoTexture", flag);
        template.AddComponent<MeshRenderer>().sharedMaterial = material;
        template.AddComponent<MeshCollider>();
        ChunkTemplate = template;
        var planet = new SceneObject("Planet");
        planet.transform.localScale = new Vector3(scale);
        World = planet.AddComponent<Orbolith>();
        World.chunkPrefab = template;
        World.chunkNumber = chunkNumber;
        World.chunkSize = chunkSize;
        World.shape = shape;
        World.useJobs = useJobs;
        configure?.Invoke(World);
        var rig = new SceneObject("Player");
        rig.transform.position = new Vector3(0, 0, -60);
        Camera = rig.AddComponent<Camera>();
        Modifier = rig.AddComponent<BasicVoxelModifier>();
        Modifier.cam = Camera;
        Modifier.shape = Shape.Crater;
        Modifier.shapeSize = 4;
        Modifier.operationType = OperationType.Additive;
        Runner.ActiveScene.AddRoot(planet);
        Runner.ActiveScene.AddRoot(rig);
    }

    public Chunk[] Chunks => Planet.GetComponentsInChildren<Chunk>(includeInactive: true);

    /// <summary>
    /// Exact comparison works because these positions are small whole numbers. Single throws if no
    /// chunk, or more than one, has the position.
    /// </summary>
    public Chunk ChunkAt(float x, float y, float z) =>
        Chunks.Single(c => c.chunkPos == new Vector3(x, y, z));

    public void Step(int frames = 1)
    {
        _played.Frames(frames);
    }

    /// <summary>Lets every running job finish, as if the frame had taken long enough.</summary>
    public void FinishJobs()
    {
        foreach (var c in Chunks)
        {
            // A chunk that has no isosurface or mesh builder yet is passed over.
            c.isosurface?.densityHandle.Complete();
            c.meshBuilder?.meshingHandle.Complete();
        }
    }

    /// <summary>Steps until no chunk waits for a mesh or has queued work; returns the frames taken.</summary>
    public int StepUntilIdle(int maxFrames = 200)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            // Completing the jobs before each step keeps thread timing out of the returned count,
            // so tests can assert an exact number of frames.
            FinishJobs();
            Step();
            if (Chunks.All(c => !c.waitingForMesh && c.modificationQueue.Count == 0)) return frame;
        }
        // A planet that does not settle fails its test here instead of looping for ever.
        throw new TimeoutException($"the planet was still busy after {maxFrames} frames");
    }

    /// <summary>Steps until the planet is idle and no island search is busy anywhere in the scene.</summary>
    public int StepUntilSettled(int maxFrames = 300)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            var chunks = Component.FindObjectsOfType<Chunk>(includeInactive: true);
            foreach (var c in chunks)
            {
                c.isosurface?.densityHandle.Complete();
                c.meshBuilder?.meshingHandle.Complete();
            }
            Step();
            chunks = Component.FindObjectsOfType<Chunk>(includeInactive: true);
            bool idle = chunks.All(c => !c.waitingForMesh && c.modificationQueue.Count == 0);
            if (idle && Component.FindObjectsOfType<IslandDetector>().All(d => !d.Busy)) return frame;
        }
        throw new TimeoutException($"the scene was still busy after {maxFrames} frames");
    }

    public void Dispose() => _played.Dispose();

    public static long LiveNative => NativeMemoryTracker.LiveAllocations;
}
