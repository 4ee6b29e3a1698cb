/*
 * Tests two timed effects: a charge that bores several holes along its flight, and a light that
 * fades out. Drill fires a shot, moves it to the planet's surface and reports the contact by hand,
 * so no collision has to be simulated. HoleDepths then turns the recorded modifications into
 * distances past the contact point, which the tests compare over time.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>The drill charge's row of holes and the fading light.</summary>
public class DrillAndLightTests
{
    static readonly Vector3 Contact = new(0, 0, -20);

    // A drill shot from the camera at (0, 0, -100) towards the origin, touching the planet at (0, 0, -20).
    static (PlanetRig p, Weapon shot, DelayedWeapon drill) Drill(GameHarness h, int cycles, int asteroids)
    {
        var p = new PlanetRig(h, chunks: 1, tweaks: s => { s.radius = 4; s.disableDelay = 2; s.addAsteroids = asteroids; });
        // The component goes on the weapon template before the shot is fired, because the shot is
        // made from it and must carry the same cycle count.
        p.Rig.Catalogue.Settings.Weapons[0].sceneObject.AddComponent<DelayedWeapon>().cycles = cycles;
        var shot = p.Rig.ShootAt(Vector3.Zero);
        p.Rig.Container.Inject(shot.GetComponent<DelayedWeapon>()!);
        // Uses the launch position, so it has to come before the shot is moved to the contact
        // point.
        shot.GetDirection(shot.transform.position);
        shot.transform.position = Contact;
        h.Frames(1);
        shot.HandleContact(null, [new ContactPoint(Contact, -Vector3.UnitZ, 0)]);
        return (p, shot, shot.GetComponent<DelayedWeapon>()!);
    }

    /// <summary>
    /// Depth is measured along the flight, which runs towards positive Z: a hole centred at Z = -15
    /// is 5 past the contact at -20.
    /// </summary>
    static float[] HoleDepths(PlanetRig p) => p.Sent
        .Where(m => m.operationType == OperationType.Difference)
        .Select(m => m.pos.Z - Contact.Z).ToArray();

    [Fact]
    public void TwoCycles_DrillAHoleAtOnceAndOneAfterTheDelay_AlongTheFlight()
    {
        using var h = new GameHarness();
        var (p, _, drill) = Drill(h, cycles: 2, asteroids: 6);
        int belt = p.Rig.Belt.asteroidCount;
        h.Frames(3);
        var first = HoleDepths(p);
        Assert.Single(first);
        // 1.26 radii past the contact, rounded up to the grid by the modifier.
        Assert.InRange(first[0], 5.0f, 6.1f);
        Assert.Equal(belt, p.Rig.Belt.asteroidCount);
        // The waits of 1.9 s and 0.2 s lie on either side of the disableDelay of 2 s, when the
        // second hole is due.
        h.Seconds(1.9f);
        Assert.Single(HoleDepths(p));
        h.Seconds(0.2f);
        var both = HoleDepths(p);
        Assert.Equal(2, both.Length);
        Assert.InRange(both[1], 9.2f, 10.1f);
        Assert.All(p.Sent, m => Assert.Equal((Shape.Sphere, 4f), (m.shape, m.radius)));
        Assert.Equal(belt + 6, p.Rig.Belt.asteroidCount);
        Assert.Equal(2, drill.CompletedCycles);
    }

    /// <summary>
    /// Rocks are shared among the holes after the first, in whole numbers: 5 over 2 holes gives 2
    /// each, so 4 in total; 8 over 4 gives 2 each, so 8. A single cycle makes neither holes nor
    /// rocks.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 4)]
    [InlineData(5, 8, 5, 8)]
    [InlineData(1, 5, 0, 0)]
    public void Cycles_SetTheNumberOfHoles_AndSplitTheRocksOverTheLaterOnes(int cycles, int asteroids, int holes, int rocks)
    {
        using var h = new GameHarness();
        var (p, _, _) = Drill(h, cycles, asteroids);
        int belt = p.Rig.Belt.asteroidCount;
        h.Seconds(2.2f);
        var depths = HoleDepths(p);
        Assert.Equal(holes, depths.Length);
        // Equality with the sorted copy means that each hole was sent in order of depth, never
        // shallower than the one before.
        Assert.Equal(depths.OrderBy(d => d), depths);
        Assert.Equal(belt + rocks, p.Rig.Belt.asteroidCount);
    }

    [Fact]
    public void AShotEndedEarly_DrillsNoFurtherHoles()
    {
        using var h = new GameHarness();
        var (p, shot, _) = Drill(h, cycles: 2, asteroids: 0);
        h.Frames(3);
        // Ends the shot before its second hole is due; the following 3 s outlast the 2 s delay.
        shot.sceneObject.SetActive(false);
        h.Seconds(3);
        Assert.Single(HoleDepths(p));
    }

    /// <summary>
    /// At 6.5 s the fade has run 1.5 of its 3 s, which leaves half: 2 × 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 1f)]
    [InlineData(6.5f, 0.5f)]
    [InlineData(8.1f, 0f)]
    [InlineData(12f, 0f)]
    public void LightDecay_HoldsFiveSecondsThenFadesOverThree(float seconds, float fraction)
    {
        using var h = new GameHarness();
        h.AddClock();
        var obj = new SceneObject("Glow");
        // Kept off until the intensity is set and both components are in place, so that the fade
        // starts from 2.
        obj.SetActive(false);
        var light = obj.AddComponent<Light>();
        light.intensity = 2;
        obj.AddComponent<LightDecay>();
        h.Scene.AddRoot(obj);
        obj.SetActive(true);
        h.Seconds(seconds);
        Assert.Equal(2 * fraction, light.intensity, 1);
        // Switching off must restore the full intensity, or the next use would start dark.
        obj.SetActive(false);
        Assert.Equal(2, light.intensity);
    }
}
