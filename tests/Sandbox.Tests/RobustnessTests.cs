/*
 * Exercises the generator at its limits: a mesh kernel that overfills its buffer, missing programs
 * or material, an unknown kernel name, and the release of a scene that is left. The greedy kernel
 * is registered under a program name and swapped in through the scene's configure callback, which
 * runs before the planet joins the scene. Errors at start are logged and counted by the runner
 * instead of thrown, so those tests read the log and the exception count.
 */
using Engine;
using Engine.Compute;
using ILGPU;

namespace Sandbox.Tests;

/// <summary>A mesh kernel that appends six triangles per cell, one more than the buffer has room for.</summary>
[ComputeProgram("Tests/GreedyMesh")]
public sealed class GreedyMeshProgram : ComputeShader
{
    public struct Args
    {
        public ArrayView<VertexData> vertices;
        /// <summary>
        /// Element 0 counts attempted appends, so it can end above the number of triangles stored.
        /// </summary>
        public ArrayView<int> counter;
        public int cells;
    }

    public struct Greedy : IKernelBody<Args>
    {
        public static void Execute(Index3D t, Args a)
        {
            // Threads run in groups of 4 per axis, so the grid can reach past the cells: with 9
            // cells, indices 9 to 11 must do nothing.
            if (t.X >= a.cells || t.Y >= a.cells || t.Z >= a.cells) return;
            int capacity = (int)(a.vertices.Length / 3);
            for (int i = 0; i < 6; i++)
            {
                // The atomic add returns the old count, so no two threads share a slot. It comes
                // before the capacity test so that the counter still shows the full demand.
                int slot = Atomic.Add(ref a.counter[0], 1);
                if (slot >= capacity) continue;
                for (int k = 0; k < 3; k++)
                {
                    var v = new VertexData();
                    v.position.X = t.X + k;
                    // Slot 2 fills elements 6, 7 and 8 and gives them those same ids, so no two
                    // vertices carry the same one.
                    v.id.x = slot * 3 + k;
                    a.vertices[slot * 3 + k] = v;
                }
            }
        }
    }

    public static void GreedyEntry(Args a) => Greedy.Execute(Grid.GlobalIndex, a);

    protected override ComputeKernel[] CreateKernels() =>
    [
        new ComputeKernel<Greedy, Args>("Greedy", 4, 4, 4, (p, k) =>
        {
            // Buffers and values are looked up by name, so these strings must match the names the
            // generator binds.
            var triangles = p.GetBuffer(k, "triangles");
            return new Args
            {
                vertices = triangles.Elements<VertexData>(), counter = triangles.CounterView,
                cells = p.GetInt("numPointsPerAxis") - 1,
            };
        }, GreedyEntry),
    ];
}

public sealed class RobustnessTests
{
    [Fact]
    public void MeshKernelOverflow_IsClampedToTheBuffer_AndReportedOnce()
    {
        // Opened before the scene, because the scene's constructor already runs the first frame
        // and the warning may come then.
        using var log = new MemoryLogSink();
        using var scene = new GeneratorScene(g => { g.numChunks = 2; g.meshCompute = ComputePrograms.Require("Tests/GreedyMesh"); });
        var gen = scene.Generator;
        int cells = gen.numPointsPerAxis - 1;
        // The buffer holds 5 triangles per cell. With 10 points there are 729 cells, so 4374
        // triangles are asked for, 3645 are kept, and the mesh has 10935 indices.
        Assert.All(gen.chunks, c => Assert.Equal(cells * cells * cells * 5 * 3, c.mesh.indexCount));
        // All 8 chunks overflow, yet a single warning is expected.
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains("room for", StringComparison.Ordinal));
        Assert.Equal(0, scene.Runner.ExceptionCount);
    }

    [Theory]
    [InlineData("material")]
    [InlineData("densityCompute")]
    [InlineData("meshCompute")]
    public void MissingProgramOrMaterial_IsNamedWhenTheSceneStarts(string missing)
    {
        using var log = new MemoryLogSink();
        using var scene = new GeneratorScene(g =>
        {
            if (missing == "material") g.material = null;
            if (missing == "densityCompute") g.densityCompute = null;
            if (missing == "meshCompute") g.meshCompute = null;
        });
        Assert.Equal(1, scene.Runner.ExceptionCount);
        // Programs are named by their quoted field name, the material by the plain word.
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains(missing == "material" ? "material" : $"'{missing}'", StringComparison.Ordinal) && l.Contains("GenTest", StringComparison.Ordinal));
        Assert.Empty(scene.Generator.chunks);
        // An edit before the planet exists does nothing rather than failing.
        scene.Generator.Terraform(Vector3.Zero, 1, 1);
        Assert.Equal(0, scene.Generator.edits);
    }

    [Fact]
    public void SceneFile_NamingAMissingKernelProgram_FailsToLoadWithItsName()
    {
        var e = Assert.ThrowsAny<Exception>(() => Engine.Content.AssetLoaders.Load<ComputeShader>("kernels/Terrain/Nope"));
        Assert.Contains("'Terrain/Nope'", e.Message);
    }

    [Fact]
    public void LeavingTheScene_ReleasesEveryComputeResource_AndKeepsNoneOfItsObjects()
    {
        using var scene = new GeneratorScene();
        var generator = Generator(scene);
        // Clears the harness's own references, which would otherwise keep the generator alive and
        // fail the last assertion.
        scene.ForgetObjects();
        Assert.True(ComputeResources.LiveCount > 0);
        scene.Runner.SwapTo(new Scene("Next"));
        Assert.Equal(0, ComputeResources.LiveCount);
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second collection reclaims what those still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(generator.IsAlive, "the generator of the unloaded scene is still reachable");
    }

    // Kept out of the test's own frame so no local holds the generator.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Generator(GeneratorScene scene)
    {
        var gen = scene.Generator;
        // Runs an edit and a volume copy first, so that any reference these paths keep would show
        // up after the swap.
        gen.Terraform(new Vector3(0, 3, 0), 1, 1);
        ComputeHelper.CopyRenderTexture3D(gen.rawDensityTexture!, gen.originalMap!);
        return new WeakReference(gen);
    }
}
