/*
 * Checks that a scene's registry follows its components as they are switched off and on, moved to
 * the persistent scene, left behind by a scene swap or destroyed. TestWorld supplies the runner,
 * and one test walks a plain and a derived component through these changes in order.
 */
namespace Engine.Tests.Api;

/// <summary>The registries a scene keeps of the enabled components of the kinds marked [ListedInScene].</summary>
public class SceneRegistryTests
{
    [ListedInScene]
    class Beacon : Component;

    /// <summary>
    /// Carries no mark of its own, yet is listed under Beacon, its marked base class.
    /// </summary>
    sealed class BrightBeacon : Beacon;

    [Fact]
    public void EnabledComponents_AreListedUnderTheMarkedKind_InTheirOwnScene_AndMoveWithTheirObject()
    {
        using var world = new TestWorld();
        var scene = world.Runner.ActiveScene;
        var plain = world.Add("Plain", typeof(Beacon)).GetComponent<Beacon>()!;
        var bright = world.Add("Bright", typeof(BrightBeacon)).GetComponent<Beacon>()!;
        Assert.Equal([plain, bright], scene.Enabled<Beacon>());

        bright.enabled = false;
        Assert.Equal([plain], scene.Enabled<Beacon>());
        bright.enabled = true;
        SceneObject.DontDestroyOnLoad(plain.sceneObject);
        Assert.Equal([bright], scene.Enabled<Beacon>());
        Assert.Equal([plain], world.Runner.PersistentScene.Enabled<Beacon>());

        world.Runner.SwapTo(new Scene("Next"));
        Assert.False(world.Runner.ActiveScene.HasRegistry<Beacon>());
        Assert.Empty(world.Runner.ActiveScene.Enabled<Beacon>());
        Assert.Equal([plain], world.Runner.PersistentScene.Enabled<Beacon>());
        SceneObject.Destroy(plain.sceneObject);
        // The destroyed object leaves the registry once a frame has run.
        world.Step();
        Assert.Empty(world.Runner.PersistentScene.Enabled<Beacon>());
    }
}
