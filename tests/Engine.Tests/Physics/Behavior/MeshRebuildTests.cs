/*
 * Replaces a MeshCollider's mesh while the scene lives and checks that rays, triangle counts and
 * resting bodies follow the newest mesh. The meshes are flat squares at different heights, so the
 * Y of a downward ray tells which tree answered. The first class drives PhysicsScene with its
 * default runner, where a ray right after the change already sees the new mesh. The second turns
 * ReplaysExactly off and blocks the job workers, to show that frames then go on with the old tree
 * until the new one is built.
 */
using Engine.Jobs;
using Engine.Physics;

namespace Engine.Tests.Physics.Behavior;

// Large meshes build their tree on a worker; small ones at once. Both must look the same to a caller.
public class MeshRebuildTests
{
    /// <summary>
    /// Cells per side. Flat makes 2n² triangles, so these give 50 and 3200.
    /// </summary>
    const int Small = 5, Large = 40;

    /// <summary>
    /// Casts from 20 above the given point and fails the test on a miss, so callers can read the
    /// hit without checking it.
    /// </summary>
    static RaycastHit Down(Vector3 at)
    {
        Assert.True(Engine.Physics.Physics.Raycast(at + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        return hit;
    }

    [Theory, InlineData(Small), InlineData(Large)]
    public void RebuiltCollider_AnswersRaysAtOnce_EvenWhenRebuiltTwiceBeforeTheQuery(int cells)
    {
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0, cells, 0.5f));
        scene.Run(1);
        // 0.3 lies inside both sizes (half-widths 1.25 and 10) and off the grid lines, so the ray
        // meets the inside of a triangle, not a shared edge.
        Assert.Equal(0, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);

        // No frame runs between the assignment and the ray, so the query itself has to bring the
        // new tree in.
        ground.sharedMesh = TestMeshes.Flat(-3, cells, 0.5f);
        Assert.Equal(-3, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);

        // The second mesh replaces the first before anyone asked: the first build must not land over it.
        ground.sharedMesh = TestMeshes.Flat(-4, cells, 0.5f);
        ground.sharedMesh = TestMeshes.Flat(-5, cells, 0.5f);
        // Both replacements have the same count, so this shows that a full tree is in, but not
        // which; the height below decides that.
        Assert.Equal(2 * cells * cells, ground.triangleCount);
        var hit = Down(new Vector3(0.3f, 0, 0.3f));
        Assert.Equal(-5, hit.point.Y, 3);
        Assert.Same(ground, hit.collider);
    }

    [Fact]
    public void ManyRebuildsInOneFrame_AllLand_BeforeTheNextStep()
    {
        using var scene = new PhysicsScene();
        const int count = 12;
        const float width = Large * 0.5f;
        var grounds = new MeshCollider[count];
        var balls = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            // Each ground is 20 wide and they stand 25 apart, so a ball or ray at index i meets no
            // neighbour.
            var at = new Vector3(i * (width + 5), 0, 0);
            grounds[i] = scene.AddMesh(TestMeshes.Flat(0, Large, 0.5f), at);
            balls[i] = scene.AddBall(at + new Vector3(0.3f, 1, 0.3f)).Body;
        }
        scene.Run(60);
        Assert.All(balls, b => Assert.Equal(0.5f, b.transform.position.Y, 1));

        // Every chunk re-meshed in the same frame, as after a crater, each to its own depth.
        for (int i = 0; i < count; i++) grounds[i].sharedMesh = TestMeshes.Flat(-1 - 0.25f * i, Large, 0.5f);
        scene.Run(90);
        for (int i = 0; i < count; i++)
        {
            // A resting ball's centre is its radius, 0.5, above the ground, give or take 0.1. For
            // i = 11 the ground is at -3.75 and the range is -3.35 to -3.15.
            Assert.InRange(balls[i].transform.position.Y, -0.6f - 0.25f * i, -0.4f - 0.25f * i);
            // The ball rests near offset 0.3, so the ray goes down at 2.3, where the ball cannot
            // stop it first.
            var hit = Down(grounds[i].transform.position + new Vector3(2.3f, 0, 2.3f));
            Assert.Same(grounds[i], hit.collider);
            Assert.Equal(-1 - 0.25f * i, hit.point.Y, 3);
        }
    }

    [Fact]
    public void MeshEditedAfterTheRebuildStarted_DoesNotReachTheTreeUntilMarkedChanged()
    {
        using var scene = new PhysicsScene();
        var mesh = TestMeshes.Flat(-2, Large, 0.5f);
        var ground = scene.AddMesh(TestMeshes.Flat(0, Large, 0.5f));
        scene.Run(1);
        ground.sharedMesh = mesh;
        // The tree works from its own copy: writes after the hand-over wait for MarkChanged like any edit.
        var positions = mesh.PositionsForWriting();
        for (int i = 0; i < positions.Length; i++) positions[i].Y = -7;
        scene.Run(1);
        Assert.Equal(-2, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);
        // The mesh is not assigned again: marking it changed is enough for the collider to rebuild
        // before the next ray.
        mesh.MarkChanged();
        Assert.Equal(-7, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);
    }

    [Fact]
    public void ColliderRemovedOrWorldClosed_WhileItsTreeIsBuilt_LeavesNoHitBehind()
    {
        // Disposed by hand at the end, because closing the scene during a build is part of the
        // test.
        var scene = new PhysicsScene();
        var stays = scene.AddMesh(TestMeshes.Flat(0, Large, 0.5f));
        var goes = scene.AddMesh(TestMeshes.Flat(0, Large, 0.5f), new Vector3(100, 0, 0));
        scene.Run(1);
        goes.sharedMesh = TestMeshes.Flat(-1, Large, 0.5f);
        // Deactivated straight after the assignment, when its build may still be pending; the ray
        // at x = 100.3 must then find neither the old tree nor the new one.
        goes.sceneObject.SetActive(false);
        stays.sharedMesh = TestMeshes.Flat(-2, Large, 0.5f);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(100.3f, 20, 0.3f), -Vector3.UnitY, out _));
        Assert.Equal(-2, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);

        // Enabled again, it builds afresh from its current mesh.
        goes.sceneObject.SetActive(true);
        Assert.Equal(-1, Down(new Vector3(100.3f, 0, 0.3f)).point.Y, 3);

        // Closes the scene with a fresh build possibly under way, then once more. There is no
        // assertion: an exception from either Dispose fails the test.
        stays.sharedMesh = TestMeshes.Flat(-3, Large, 0.5f);
        scene.Dispose();
        scene.Dispose();
    }

    [Fact]
    public void MeshWithAnIndexPastItsVertices_IsLogged_AndCollidesWithNothing()
    {
        using var log = new MemoryLogSink();
        using var scene = new PhysicsScene();
        var ground = scene.AddMesh(TestMeshes.Flat(0, Large, 0.5f));
        scene.Run(1);
        var bad = TestMeshes.Flat(-1, Large, 0.5f);
        var indices = bad.triangles;
        // Flat(…, 40) has 9600 vertices and as many indices, so 9610 points past the end. Without
        // validate: false, SetIndices could reject it before the build sees it.
        indices[^1] = indices.Length + 10;
        bad.SetIndices(indices, validate: false);
        ground.sharedMesh = bad;
        // The old ground at 0 must be gone too: a failed build leaves an empty collider, not the
        // previous tree.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0.3f, 20, 0.3f), -Vector3.UnitY, out _));
        Assert.Equal(0, ground.triangleCount);
        scene.Run(5);
        Assert.True(log.Contains("IndexOutOfRangeException in job BvhBuildJob"));

        // A failed build must not stick: the next good mesh collides again.
        ground.sharedMesh = TestMeshes.Flat(-2, Large, 0.5f);
        Assert.Equal(-2, Down(new Vector3(0.3f, 0, 0.3f)).point.Y, 3);
    }
}

public class MeshRebuildWithoutWaitingTests
{
    // Holds every worker until released, so that a build scheduled meanwhile cannot run.
    struct HoldWorkersJob : IJobParallelFor
    {
        /// <summary>
        /// The job struct holds copies of the test's counters, yet both sides see the same count;
        /// that is how they signal each other.
        /// </summary>
        public NativeCounter started;
        public NativeCounter release;
        public void Execute(int index)
        {
            // Counted before the wait, so that the test can tell when each worker is occupied.
            started.Increment();
            while (release.Count == 0) Thread.Sleep(1);
        }
    }

    [Fact]
    public void InAGameRun_ThePhysicsStepNeverWaitsForATreeBuild_AndSwapsItInOnceItIsDone()
    {
        using var scene = new PhysicsScene();
        scene.Runner.ReplaysExactly = false;
        var ground = scene.AddMesh(TestMeshes.Flat(0, 40, 0.5f));
        scene.Run(2);
        // Reading the count swaps the first tree in, built or not yet.
        Assert.Equal(2 * 40 * 40, ground.triangleCount);
        using var started = new NativeCounter();
        using var release = new NativeCounter();
        int workers = JobScheduler.WorkerCount;
        // An index keeps its worker until release, so one index per worker, in batches of one,
        // occupies them all.
        var hold = new HoldWorkersJob { started = started, release = release }.Schedule(workers, 1);
        try
        {
            while (started.Count < workers) Thread.Sleep(1);
            // Assigned only once the workers are held, so the build has to stay queued during the
            // three frames below.
            ground.sharedMesh = TestMeshes.Flat(-3, 40, 0.5f);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            scene.Run(3);
            // The build cannot have run: the steps went on with the old tree instead of waiting for it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
            Assert.Equal(0, Hit().point.Y, 3);
        }
        finally
        {
            // In the finally block so that a failed assertion still frees the workers. The job has
            // to complete before the counters it reads are disposed at the end of the method.
            release.Count = 1;
            hold.Complete();
        }
        // Nothing here waits for the build, so the test polls for up to 200 frames. On the old
        // tree the difference is |0 + 3| = 3 and the loop goes on; on the new one it is about 0
        // and the loop ends.
        for (int frame = 0; frame < 200 && Math.Abs(Hit().point.Y + 3) > 1e-3f; frame++)
        {
            Thread.Sleep(1);
            scene.Run(1);
        }
        Assert.Equal(-3, Hit().point.Y, 3);
    }

    /// <summary>
    /// A miss fails the test, so while the loop polls there must be a tree in place, old or new.
    /// </summary>
    static RaycastHit Hit()
    {
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0.3f, 20, 0.3f), -Vector3.UnitY, out var hit));
        return hit;
    }
}

