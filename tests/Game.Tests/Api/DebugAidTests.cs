/*
 * Tests two debugging and wiring aids: the marker sphere that can be placed in world or parent
 * space, and the component that forwards trigger entries to a receiver. The marker tests inspect
 * the returned object directly, while the trigger test lets the physics run and counts what
 * arrives.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrune;

namespace Game.Tests.Api;

public class DebugAidTests
{
    [Fact]
    public void DebugMarker_WithoutColour_IsAGreenSphereWithoutCollision()
    {
        using var h = new GameHarness();
        var marker = D.DebugMarker(new Vector3(1, 2, 3), false, null);
        Assert.True(marker.activeInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), marker.transform.position);
        // No colour was passed, so this is the default: opaque green.
        Assert.Equal(new Color(0, 1, 0, 1), marker.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.False(marker.GetComponent<SphereCollider>()!.enabled);
        Assert.True(marker.GetComponent<MeshFilter>()!.mesh!.vertexCount > 0);
    }

    [Fact]
    public void DebugMarker_Local_IsPlacedRelativeToItsParent()
    {
        using var h = new GameHarness();
        var parent = h.Add("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var marker = D.DebugMarker(new Vector3(0, 1, 0), true, parent.transform, Color.red);
        Assert.Same(parent.transform, marker.transform.parent);
        // The local offset (0, 1, 0) is added to the parent's (10, 0, 0), which gives the world
        // position (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), marker.transform.position);
        Assert.Equal(Color.red, marker.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    sealed class CountingReceiver : TriggerReceiver
    {
        public int Count;
        public override void Trigger(Collider other) => Count++;
    }

    [Fact]
    public void ForwardTrigger_PassesTriggerEntriesOn_AndWithoutReceiverIgnoresThem()
    {
        using var h = new GameHarness();
        var receiver = h.Add("Receiver", typeof(CountingReceiver)).GetComponent<CountingReceiver>()!;
        var volume = new SceneObject("Volume");
        var rb = volume.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not pull the volume away while the ball falls towards it.
        rb.isKinematic = true;
        volume.AddComponent<SphereCollider>().isTrigger = true;
        var forward = volume.AddComponent<ForwardTrigger>();
        h.Scene.AddRoot(volume);
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        h.Scene.AddRoot(ball);
        // In this first fall the ball enters the volume while no receiver is assigned, so the
        // entry has to be ignored.
        h.Frames(60);
        Assert.Equal(0, receiver.Count);
        forward.receiver = receiver;
        // Position and velocity are both reset so that the second fall repeats the first; with the
        // old speed left in place the ball would start already moving.
        ball.transform.position = new Vector3(0, 3, 0);
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        h.Frames(60);
        Assert.Equal(1, receiver.Count);
    }
}
