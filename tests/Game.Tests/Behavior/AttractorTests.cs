/*
 * Checks the pull between Attractor bodies and the static list that holds them. Body puts a ready
 * attractor into the scene; the tests then run frames and read velocities, or watch the list as
 * bodies are disabled or scenes change.
 */
using Engine;
using Engine.Physics;

namespace Game.Tests.Behavior;

public class AttractorTests
{
    /// <summary>
    /// Gravity is off so that the pull alone changes the velocity, and rb is set before the object
    /// joins the scene.
    /// </summary>
    static Attractor Body(GameHarness h, Vector3 at)
    {
        var obj = new SceneObject("Body");
        obj.transform.position = at;
        var rb = obj.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var a = obj.AddComponent<Attractor>();
        a.rb = rb;
        h.Scene.AddRoot(obj);
        return a;
    }

    /// <summary>
    /// The force falls with the square of the distance, to a quarter at 2. At distance 0 it must be
    /// 0, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6678f)]
    [InlineData(2f, 0.6678f / 4)]
    [InlineData(0f, 0f)]
    public void Pair_PullsEachOtherEquallyAndOppositely(float distance, float force)
    {
        using var h = new GameHarness();
        var a = Body(h, Vector3.Zero);
        var b = Body(h, new Vector3(distance, 0, 0));
        h.Frames(1);
        float before = Time.fixedTime;
        h.Frames(2);
        float pulled = Time.fixedTime - before;
        // Unit masses: each body gained force × time of velocity towards the other.
        Assert.Equal(force * pulled, -b.rb!.velocity.X, 3);
        Assert.Equal(force * pulled, a.rb!.velocity.X, 3);
        Assert.Equal(2, Attractor.Attractors!.Count);
        // Disabling the component and deactivating the object must each take a body off the list.
        b.enabled = false;
        Assert.Single(Attractor.Attractors);
        a.sceneObject.SetActive(false);
        Assert.Empty(Attractor.Attractors);
    }

    [Fact]
    public void Attractors_AreThoseOfTheRunningScenes_AndLeaveWithTheirScene()
    {
        using var h = new GameHarness();
        Assert.Null(Attractor.Attractors);
        var kept = Body(h, Vector3.Zero);
        SceneObject.DontDestroyOnLoad(kept.sceneObject);
        var local = Body(h, Vector3.UnitX);
        // The active scene's body comes before the persistent one, although it was created later.
        Assert.Equal([local, kept], Attractor.Attractors!);

        h.Runner.SwapTo(new Scene("Next"));
        Assert.Equal([kept], Attractor.Attractors!);
    }
}
