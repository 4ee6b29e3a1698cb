/*
 * Follows a black hole from the drifting shot that opens it to the destruction of the planet.
 * HoleRig extends a one-chunk PlanetRig with an effect template and an explosion, and registers
 * them in the container. Tests reach the effect by firing a weapon and waiting, or directly
 * through Open. After that they advance frames and judge progress by the big craters recorded in
 * the rig's Sent list and by the planet's own counters.
 */
using Engine;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>The black hole's drift, its tunnel of craters, the core glow and the end of the planet.</summary>
public class BlackHoleTests
{
    sealed class HoleRig
    {
        public readonly PlanetRig P;
        public readonly SceneObject VfxTemplate;
        public readonly PlanetExplosionVfx Explosion;

        public HoleRig(GameHarness h)
        {
            P = new PlanetRig(h, chunks: 1);
            VfxTemplate = new SceneObject("BlackHoleVfx");
            // The template stays switched off, so the hole that runs is the copy Open switches on.
            VfxTemplate.SetActive(false);
            VfxTemplate.AddComponent<BlackHoleVfx>();
            var fx = h.Add("Explosion");
            var blast = h.Add("Blast");
            var shards = h.Add("Shards");
            Explosion = fx.AddComponent<PlanetExplosionVfx>();
            Explosion.planetExplodeFX = blast;
            Explosion.planetExplodeAnim = shards;
            var c = P.Rig.Container;
            // Registration happens in the constructor, before a test can fire or call Open, so
            // that whatever the container builds later can be given these instances.
            c.RegisterInstance(VfxTemplate.GetComponent<BlackHoleVfx>()!);
            c.RegisterInstance(P.Planet);
            c.RegisterInstance(Explosion);
        }

        public BlackHoleVfx Open(Vector3 aim)
        {
            var vfx = P.Rig.Container.Instantiate(VfxTemplate.GetComponent<BlackHoleVfx>()!, Vector3.Zero, Quaternion.Identity);
            vfx.sceneObject.SetActive(true);
            vfx.aim = aim;
            // Recalculate has to follow the assignment of aim, or it would work from the previous
            // value.
            vfx.Recalculate();
            return vfx;
        }

        /// <summary>
        /// Each read filters Sent again and returns a snapshot, so a waiting loop must read the
        /// property anew on each pass.
        /// </summary>
        public Chunk.ModifyInstance[] Craters => P.Sent.Where(m => m.shape == Shape.BigCrater).ToArray();
    }

    [Fact]
    public void Weapon_WithDefaultSpeed_OpensItsHoleAfterAbout2000PhysicsSteps_AndOnlyOnceInItsLife()
    {
        using var h = new GameHarness();
        var hole = new HoleRig(h);
        var template = hole.P.Rig.Catalogue.Settings.Weapons[0].sceneObject;
        template.AddComponent<BlackHoleWeapon>();
        var shot = hole.P.Rig.ShootAt(new Vector3(0, 0, -24));
        var weapon = shot.GetComponent<BlackHoleWeapon>()!;
        // With steps of 0.02 s, 39.9 s is 1995 steps and the hole is still closed; the 0.3 s below
        // brings it to 2010, so the opening falls in between.
        h.Seconds(39.9f);
        Assert.Null(weapon.Effect);
        Assert.True(weapon.IsDrifting);
        // It drifts at the offset's height towards a point 270 units out along the aim's horizontal direction.
        Assert.Equal(-112, shot.transform.position.Y, 3);
        h.Seconds(0.3f);
        Assert.NotNull(weapon.Effect);
        Assert.Equal(new Vector3(0, 0, -24), weapon.Effect!.aim);
        Assert.False(hole.P.Planet.IsRestorable());
        shot.sceneObject.SetActive(false);
        shot.sceneObject.SetActive(true);
        // Longer than the whole first drift of about 40 s, so a weapon that started over when
        // re-enabled would have opened a second hole by now.
        h.Seconds(45);
        Assert.Single(Component.FindObjectsOfType<BlackHoleVfx>());
    }

    [Fact]
    public void Hole_EatsATunnelOf69Craters_GlowsOverTheLast23_ThenTakesThePlanetApart()
    {
        using var h = new GameHarness();
        var hole = new HoleRig(h);
        var vfx = hole.Open(new Vector3(0, 0, -30));
        Assert.False(hole.P.Planet.IsRestorable());
        var planet = hole.P.Rig.Planet;
        int steps = 0;
        // The cap ends the loop if the planet survives, and the assertion after it then reports
        // the failure.
        while (planet.activeSelf && steps < 2000)
        {
            h.Frames(1);
            steps++;
        }
        var craters = hole.Craters;
        Assert.False(planet.activeSelf);
        Assert.True(vfx.PlanetDestroyed);
        Assert.Equal(69, craters.Length);
        Assert.Equal(69, vfx.Craters);
        // The carving point walks in from 15 units out along the aim towards the centre; x = 0 gives radius 15.
        Assert.Equal(-15, craters[0].pos.Z, 0);
        Assert.InRange(craters[^1].pos.Z, -8.5f, -7f);
        Assert.All(craters, c => Assert.Equal((OperationType.Additive, 15f), (c.operationType, c.radius)));
        Assert.Equal(1, hole.P.Planet.Destructions);
        Assert.True(hole.P.Planet.destroyEffect);
        Assert.Equal(1, hole.P.Planet.CoreGlow, 3);
        Assert.True(hole.Explosion.planetExplodeFX!.activeSelf);
        // The extra time shows that carving has stopped and the planet is not destroyed twice.
        h.Seconds(15);
        Assert.Equal(69, hole.Craters.Length);
        Assert.False(vfx.IsActive);
        Assert.Equal(1, hole.P.Planet.Destructions);
    }

    [Fact]
    public void CoreGlow_StartsAfterTheFirst46Craters()
    {
        using var h = new GameHarness();
        var hole = new HoleRig(h);
        hole.Open(new Vector3(0, 0, -30));
        while (hole.Craters.Length < 46) h.Frames(1);
        // The glow belongs to the last 23 of 69 craters: 69 - 23 = 46, so crater 46 leaves the
        // flag off and crater 47 sets it.
        Assert.False(hole.P.Planet.destroyEffect);
        while (hole.Craters.Length < 47) h.Frames(1);
        Assert.True(hole.P.Planet.destroyEffect);
    }
}
