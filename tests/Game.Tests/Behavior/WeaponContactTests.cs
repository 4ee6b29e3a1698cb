/*
 * Tests what a weapon shot does when it touches something: carve a crater, show an impact, add
 * asteroids, stick, or ignore the contact. Most tests configure the first weapon through
 * `WeaponRig`, take a shot with `ShootAt`, and hand it a made-up contact through `HandleContact`.
 * Two others give the shot a body and let physics produce the contact. The results are read from
 * the rig's crater count, the impact pool, the belt, and the shot's own active flag.
 */
using Engine;
using Engine.Physics;
using Kestrune;

namespace Game.Tests.Behavior;

public class WeaponContactTests
{
    /// <summary>
    /// Makes a collider with the `Ground` tag. It sits far away at Z 500, so it does not get in the
    /// way of the shot and the only contact is the one the test passes in.
    /// </summary>
    static Collider Ground(GameHarness h)
    {
        var obj = h.Add("Chunk", typeof(SphereCollider));
        obj.tag = "Ground";
        obj.transform.position = new Vector3(0, 0, 500);
        return obj.GetComponent<SphereCollider>()!;
    }

    /// <summary>
    /// One contact on the side facing the camera, with its normal pointing out along negative Z.
    /// </summary>
    static readonly ContactPoint[] At = [new(new Vector3(0, 0, -20), -Vector3.UnitZ, 0)];

    [Fact]
    public void TouchingTwice_MakesOneCraterAndOneImpact()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.instantiateCollisionFx = true; s.addAsteroids = 5; });
        var shot = rig.ShootAt(Vector3.Zero);
        var ground = Ground(h);
        int before = rig.Belt.asteroidCount;
        shot.HandleContact(ground, At);
        // The second contact with the same shot must change nothing: one crater, one impact, and
        // five asteroids rather than ten.
        shot.HandleContact(ground, At);
        Assert.Equal(1, rig.Craters);
        Assert.Equal(1, rig.ActiveImpacts(0));
        Assert.Equal(new Vector3(0, 0, -20), rig.Manager.poolVfx["collision0"].GetActiveItems()[0].transform.position);
        Assert.Equal(before + 5, rig.Belt.asteroidCount);
        Assert.False(shot.sceneObject.activeSelf);
    }

    /// <summary>
    /// Zero delay carves and switches the shot off at once. A tiny delay still carves at contact
    /// but leaves the shot active for now. A 2 s delay puts off both.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, false)]
    [InlineData(0.0005f, 1, true)]
    [InlineData(2f, 0, true)]
    public void DisableDelay_DecidesCraterAtContactAndDeferredDeactivation(float delay, int craters, bool stillActive)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.disableDelay = delay);
        h.Frames(3);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.HandleContact(Ground(h), At);
        Assert.Equal(craters, rig.Craters);
        Assert.Equal(stillActive, shot.sceneObject.activeSelf);
    }

    [Fact]
    public void ImpactTemplateWithoutInstantiateFlag_ShowsNothingAtContact_ButDoesOnUse()
    {
        using var h = new GameHarness();
        // The impact template is set but the flag for showing it at contact is not, so the effect
        // may appear only once `Use` is called.
        var rig = new WeaponRig(h, s => { s.collisionFx = Catalogue.ImpactTemplate("Flash"); s.disableDelay = 1; });
        h.Frames(3);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.HandleContact(Ground(h), At);
        Assert.Equal(0, rig.ActiveImpacts(0));
        shot.Use();
        Assert.Equal(1, rig.ActiveImpacts(0));
    }

    /// <summary>
    /// With these action types a touch neither carves nor ends the shot.
    /// </summary>
    [Theory]
    [InlineData(WeaponActionType.Fire)]
    [InlineData(WeaponActionType.Disable)]
    public void OtherActionTypes_IgnoreContact(WeaponActionType type)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => s.weaponActionType = type);
        var shot = rig.ShootAt(Vector3.Zero);
        shot.HandleContact(Ground(h), At);
        Assert.Equal(0, rig.Craters);
        Assert.True(shot.sceneObject.activeSelf);
    }

    [Fact]
    public void ContactWithoutPoints_IsIgnored()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h);
        var shot = rig.ShootAt(Vector3.Zero);
        // An empty contact list gives no place to carve, so the shot must stay active and unused.
        shot.HandleContact(Ground(h), []);
        Assert.Equal(0, rig.Craters);
        Assert.True(shot.sceneObject.activeSelf);
    }

    [Fact]
    public void Projectile_FlyingIntoAGroundSphere_CarvesOnceWhereItTouches()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.startSpeed = 40; s.instantiateCollisionFx = true; });
        // The components go on the template before the first shot is taken, so that the shot made
        // from it has them too.
        var template = rig.Catalogue.Settings.Weapons[0].sceneObject;
        template.AddComponent<Rigidbody>();
        template.AddComponent<BodySetup>();
        template.AddComponent<SphereCollider>();
        var planet = h.Add("PlanetBody", typeof(SphereCollider));
        planet.tag = "Ground";
        planet.GetComponent<SphereCollider>()!.radius = 10;
        h.Frames(2);
        var shot = rig.ShootAt(Vector3.Zero);
        // The shot starts at (0, -5, -100) and aims at the origin, so its direction is almost
        // straight along Z, at about 0.999.
        Assert.True(shot.direction.Z > 0.99f);
        // About 90 units to the surface at 40 units a second take some 2.3 s, or 135 frames. The
        // limit of 300 stops the loop if the shot never hits.
        for (int i = 0; i < 300 && shot.sceneObject.activeSelf; i++) h.Frames(1);
        Assert.False(shot.sceneObject.activeSelf);
        Assert.Equal(1, rig.Craters);
        var impact = rig.Manager.poolVfx["collision0"].Items[0];
        // The planet's radius is 10, so the impact must lie close to that distance from the
        // centre.
        Assert.InRange(impact.transform.position.Length(), 9.5f, 10.6f);
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("Untagged", false)]
    public void StickyShot_FreezesOnGroundOnly_AndStaysActive(string tag, bool sticks)
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s =>
        {
            s.weaponActionType = WeaponActionType.Disable;
            s.makeKinematicOnCollision = true;
            s.startSpeed = 40;
        });
        var template = rig.Catalogue.Settings.Weapons[0].sceneObject;
        template.AddComponent<Rigidbody>();
        template.AddComponent<BodySetup>();
        template.AddComponent<SphereCollider>();
        var planet = h.Add("PlanetBody", typeof(SphereCollider));
        planet.tag = tag;
        planet.GetComponent<SphereCollider>()!.radius = 10;
        h.Frames(2);
        var shot = rig.ShootAt(Vector3.Zero);
        // 180 frames are 3 s, enough for the flight of about 2.3 s and the contact that follows.
        h.Frames(180);
        var body = shot.GetComponent<Rigidbody>()!;
        Assert.True(shot.sceneObject.activeSelf);
        // Only a planet with the `Ground` tag turns the body kinematic; in both cases the shot
        // stays active and carves nothing.
        Assert.Equal(sticks, body.isKinematic);
        Assert.Equal(0, rig.Craters);
        if (sticks) Assert.InRange(shot.transform.position.Length(), 9.5f, 11f);
    }

    [Fact]
    public void DelayedEnd_HidesTheMeshAfterHideMeshDelay_BeforeDeactivating()
    {
        using var h = new GameHarness();
        var rig = new WeaponRig(h, s => { s.disableDelay = 2; s.hideMeshDelay = 0.5f; });
        var template = rig.Catalogue.Settings.Weapons[0].sceneObject;
        template.AddComponent<Engine.Rendering.MeshFilter>();
        template.AddComponent<Engine.Rendering.MeshRenderer>();
        h.Frames(3);
        var shot = rig.ShootAt(Vector3.Zero);
        var renderer = shot.GetComponent<Engine.Rendering.MeshRenderer>()!;
        shot.HandleContact(Ground(h), At);
        // The checks fall at 0.45 s, 0.55 s and 2.05 s after contact, on either side of the 0.5 s
        // mesh delay and just past the 2 s end.
        h.Seconds(0.45f);
        Assert.True(renderer.enabled);
        h.Seconds(0.1f);
        Assert.False(renderer.enabled);
        Assert.True(shot.sceneObject.activeSelf);
        h.Seconds(1.5f);
        Assert.False(shot.sceneObject.activeSelf);
        // The pool hands the same shot out again, so its renderer, hidden last time, must be
        // switched back on.
        var again = rig.ShootAt(Vector3.Zero);
        Assert.Same(shot, again);
        Assert.True(renderer.enabled);
    }
}
