using Engine;
using OrbolithCom;

namespace Voxel.Tests.Behavior;

public class MeshHandOffTests
{
    // A crater where eight chunks meet reaches them all (and some more), and their meshes are all ready in the same
    // frame. Returns the chunks whose mesh showed in each frame after that.
    static (List<int> shown, int deferred) ShownPerFrame(bool replaysExactly, double budget)
    {
        double kept = MeshHandOff.BudgetMilliseconds;
        MeshHandOff.BudgetMilliseconds = budget;
        try
        {
            using var scene = new PlanetScene();
            scene.StepUntilIdle();
            scene.Runner.ReplaysExactly = replaysExactly;
            scene.Modifier.UpdateVoxel(new Vector3(0, 0, -8), OperationType.Additive, Shape.Crater, 3, false);
            // Every chunk the crater queued work on, whether or not it counts as reached.
            var reached = scene.Chunks.Where(c => c.modificationQueue.Count > 0).ToArray();
            Assert.True(reached.Length >= 4, $"{reached.Length} chunks reached");
            var versions = reached.ToDictionary(c => c, c => c.MeshVersion);
            // The chunks start their jobs; then every job has finished before the next frame begins.
            scene.Step();
            Assert.All(reached, c => Assert.True(c.waitingForMesh));
            var shown = new List<int>();
            for (int frame = 0; frame < 4; frame++)
            {
                scene.FinishJobs();
                int before = reached.Count(c => c.MeshVersion != versions[c]);
                scene.Step();
                shown.Add(reached.Count(c => c.MeshVersion != versions[c]) - before);
            }
            Assert.Equal(reached.Length, shown.Sum());
            return (shown, MeshHandOff.Deferred);
        }
        finally { MeshHandOff.BudgetMilliseconds = kept; }
    }

    [Fact]
    public void SpentBudget_PutsTheRestOffByOneFrame_AndNoMore()
    {
        var (shown, deferred) = ShownPerFrame(replaysExactly: false, budget: 0);
        // The first of the frame goes; the others wait one frame and then all go, whatever that frame has spent.
        Assert.Equal(1, shown[0]);
        Assert.Equal([0, 0], shown.Skip(2));
        Assert.Equal(shown[1], deferred);
    }

    [Theory]
    [InlineData(false, 1000)]
    [InlineData(true, 0)]
    public void AmpleBudget_OrAnExactReplay_TakesEveryReadyMeshInItsFrame(bool replaysExactly, double budget)
    {
        var (shown, deferred) = ShownPerFrame(replaysExactly, budget);
        Assert.Equal(0, shown.Skip(1).Sum());
        Assert.Equal(0, deferred);
    }
}
