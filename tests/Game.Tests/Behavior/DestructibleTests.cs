/*
 * Drives single destructibles through a GameHarness rather than a content scene, so each case
 * controls the distance, the weapon, the random draw and the clock. Target places one at (40, 0,
 * 0), injects it from a WeaponRig's container and runs a frame before handing both back. The tests
 * then fire a signal, let a moving body hit it or fix its draw, run more frames and read
 * isDestroyed.
 */
using Engine;
using Engine.Physics;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>Destructible objects: taps with the first weapon, touches, the kill and the chance to appear.</summary>
public class DestructibleTests
{
    static (WeaponRig rig, Destructible d) Target(GameHarness h, SceneObject? effect = null)
    {
        // The prefab and the injected services are in place before the first frame, so whatever
        // the component does in that frame already finds them.
        var rig = new WeaponRig(h);
        var obj = h.Add("Satellite", typeof(Destructible));
        obj.transform.position = new Vector3(40, 0, 0);
        var d = obj.GetComponent<Destructible>()!;
        d.destructionVfxPrefab = effect;
        rig.Container.Inject(d);
        h.Frames(1);
        return (rig, d);
    }

    [Theory]
    [InlineData(0, 6.0f, true)]
    [InlineData(0, 6.1f, false)]
    [InlineData(1, 1.0f, false)]
    [InlineData(3, 0.0f, false)]
    public void ATap_DestroysItWithinSixUnits_OnlyWithTheFirstWeapon(int weapon, float distance, bool destroyed)
    {
        using var h = new GameHarness();
        var (rig, d) = Target(h);
        int kills = 0;
        rig.Bus.Subscribe<DestructibleDestroyedSignal>(_ => kills++);
        rig.Manager.Change(weapon);
        // The shot lands straight above the target, so distance is the y offset alone: 6.0 still
        // destroys, 6.1 does not.
        rig.Bus.Fire(new PlayerFireSignal(new Vector3(40, distance, 0)));
        h.Frames(1);
        Assert.Equal(destroyed, d.isDestroyed);
        Assert.Equal(destroyed ? 1 : 0, kills);
    }

    [Fact]
    public void ATouch_DestroysIt_AndLeavesItsEffectForTenSeconds()
    {
        using var h = new GameHarness();
        var effect = new SceneObject("Wreck");
        effect.SetActive(false);
        var (_, d) = Target(h, effect);
        var obj = d.sceneObject;
        obj.AddComponent<SphereCollider>().radius = 1;
        obj.AddComponent<Rigidbody>().isKinematic = true;
        var ball = h.Add("Shot", typeof(SphereCollider), typeof(Rigidbody));
        ball.transform.position = new Vector3(40, 0, -6);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        h.Frames(1);
        // From z = -6 at 30 units a second the ball needs about 0.2 seconds at most, well inside
        // the half second run next.
        body.velocity = new Vector3(0, 0, 30);
        h.Seconds(0.5f);
        Assert.True(d.isDestroyed);
        var wreck = SceneObject.Find("Wreck(Clone)") ?? SceneObject.Find("Wreck");
        Assert.NotNull(wreck);
        Assert.True(wreck!.activeSelf);
        Assert.Equal(new Vector3(40, 0, 0), wreck.transform.position);
        // The hit falls early in the first half second, so the wreck is under 9.8 seconds old at
        // the first check and a little over 10 at the second.
        h.Seconds(9.3f);
        Assert.False(wreck.isDestroyed);
        h.Seconds(0.5f);
        Assert.True(wreck.isDestroyed);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(4, 3, true)]
    public void AppearChance_KeepsOneInN(int chance, int roll, bool gone)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        // Registered before Inject, so the component draws from this fixed roll. With a chance of
        // 4, a roll of 0 keeps the object and a roll of 3 removes it.
        rig.Container.RegisterInstance(new AppearanceDraw(new FixedRoll(roll)));
        var obj = new SceneObject("Station");
        var d = obj.AddComponent<Destructible>();
        d.randomAppearChance = chance;
        h.Scene.AddRoot(obj);
        rig.Container.Inject(d);
        h.Frames(2);
        Assert.Equal(gone, obj.isDestroyed);
    }

    sealed class FixedRoll(int value) : Random
    {
        /// <summary>
        /// Clamped below maxValue, as callers of Next expect for a positive bound: a value of 3
        /// with a bound of 4 stays 3.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(value, maxValue - 1);
    }
}
