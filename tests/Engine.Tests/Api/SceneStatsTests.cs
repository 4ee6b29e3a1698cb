/*
 * Checks that a counter published for a scene hides a process-wide one of the same name while that
 * scene is loaded, and that swapping scenes drops it together with what its delegate captured.
 */
namespace Engine.Tests.Api;

public class SceneStatsTests
{
    sealed class Holder
    {
        public int value = 7;
    }

    [Fact]
    public void SceneCounter_HidesTheProcessCounter_WhileLoaded_AndGoesWithItsScene()
    {
        using var world = new TestWorld();
        try
        {
            Stats.Publish("test.count", () => 1);
            var first = world.Runner.ActiveScene;
            var holder = PublishHeld(first);
            Assert.Equal(7, Stats.Get("test.count"));
            Assert.Equal(7, Stats.Snapshot()["test.count"]);

            world.Runner.SwapTo(new Scene("Next"));
            Assert.Equal(1, Stats.Get("test.count"));
            Assert.Equal(0, Stats.SceneCounterCount);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Assert.False(holder.IsAlive, "a released scene counter still holds what it read");
        }
        finally { Stats.Remove("test.count"); }
    }

    /// <summary>
    /// The holder is made in its own, non-inlined stack frame so that no local of the test roots
    /// it; otherwise the forced collection could leave the weak reference alive and fail the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PublishHeld(Scene scene)
    {
        var holder = new Holder();
        Stats.PublishFor(scene, "test.count", () => holder.value);
        return new WeakReference(holder);
    }
}
