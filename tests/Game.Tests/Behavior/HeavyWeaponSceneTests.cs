/*
 * Fires the heavier weapons at a full planet scene and watches the outcome mainly through Stats
 * counters. The break-up tests share one path: WearDown lowers the planet's integrity with craters
 * on its far side, FireAtThePlanet selects a weapon and clicks, and a bounded loop runs frames
 * until the effect shows. After a break-up the pieces are made over several frames, so the tests
 * wait for FragmentField.Waiting to reach zero before they count them, and then run on until the
 * planet is back.
 */
using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>
/// The rocky planet scene played headless: slow motion, satellites shot down, the black hole's whole show, and the
/// heaviest impacts (the meteor's, the thrown moon's), which break a planet already worn down by craters into tens of
/// pieces of itself flying from the hit, after which it grows back; lighter ones, or any on a sound planet, only make
/// their crater.
/// </summary>
public sealed class HeavyWeaponSceneTests : IDisposable
{
    readonly ScriptedInputSource _input = new();
    readonly PlayedScene _played;
    readonly SceneRunner _runner;

    public HeavyWeaponSceneTests()
    {
        // Static analytics state would carry over from one test to the next, so it is reset here
        // and again in Dispose, and each instance writes to a file of its own.
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(Path.GetTempPath(), "kestrune-heavy-" + Guid.NewGuid().ToString("N") + ".jsonl");
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(1280, 720).Scenes(new ContentSceneProvider())
            .Input(_input).SilentAudio().Ui().Build();
        _runner = _played.Runner;
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
    }

    public void Dispose()
    {
        _played.Dispose();
        File.Delete(Kits.Analytics.AnalyticsSdk.FilePath);
        Kits.Analytics.AnalyticsSdk.Reset();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runner.RunFrame(1f / 60);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one after its release, so the next tap of the
    /// same key counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        _input.PressKey(key);
        Frames(1);
        _input.ReleaseKey(key);
        Frames(1);
    }

    [Fact]
    public void T_RunsGameTimeAtAQuarter_ThroughPauses_AndBackAtFullSpeed()
    {
        Frames(10);
        Tap(KeyCode.T);
        Assert.Equal(1, Stats.Get("game.slowMotion"));
        float before = GameManager.timer;
        Frames(60);
        // Sixty frames of 1/60 make one second, of which a quarter reaches the game timer.
        Assert.Equal(0.25f, GameManager.timer - before, 2);
        // The pause falls inside slow motion: ending it has to bring back quarter speed, not full
        // speed.
        GameManager.SetPause(true);
        Frames(30);
        GameManager.SetPause(false);
        // One frame with the pause over, so the measured second starts in running time.
        Frames(1);
        before = GameManager.timer;
        Frames(60);
        Assert.Equal(0.25f, GameManager.timer - before, 2);
        Tap(KeyCode.T);
        Assert.Equal(0, Stats.Get("game.slowMotion"));
        before = GameManager.timer;
        Frames(60);
        Assert.Equal(1f, GameManager.timer - before, 2);
    }

    [Fact]
    public void TappingASatelliteWithTheCannon_ShootsItDown_AndCountsAKill()
    {
        Frames(20);
        double alive = Stats.Get("destructibles.alive");
        Assert.True(alive >= 1);
        var camera = Camera.main!;
        // Takes the first satellite that is in front of the camera and well inside the screen,
        // since a click can only reach one that is visible. First throws when there is none.
        var target = Component.FindObjectsOfType<Destructible>()
            .Select(d => (d, screen: camera.WorldToScreenPoint(d.transform.position)))
            .First(t => t.screen.Z > 0 && t.screen.X is > 50 and < 1230 && t.screen.Y is > 50 and < 670);
        _input.PressPointer(new Vector2(target.screen.X, target.screen.Y));
        Frames(2);
        _input.ReleasePointer();
        Frames(30);
        Assert.True(target.d.isDestroyed);
        // Compared with the count read before the shot, as the number of satellites that appear is
        // not fixed here.
        Assert.Equal(alive - 1, Stats.Get("destructibles.alive"));
        Assert.Equal(1, Stats.Get("player.kills"));
        Assert.Equal(0, _runner.ExceptionCount);
    }

    // The pointer's ray goes through shots in flight: holding the button on a thrown moon, whose body starts beside
    // the camera, keeps aiming at the planet instead of at the moon a step in front of the lens.
    [Theory]
    [InlineData(KeyCode.Alpha1)]
    [InlineData(KeyCode.Alpha7)]
    public void HoldingFire_AimsThroughShotsInFlight_AtThePlanet(KeyCode weapon)
    {
        Frames(20);
        Tap(weapon);
        var aim = SceneObject.Find("Aim")!.transform;
        _input.PressPointer(new Vector2(690, 330));
        // Keeps the peak over the whole hold, so a single frame with the aim off the planet is
        // enough to fail.
        float farthest = 0;
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            farthest = MathF.Max(farthest, aim.position.Length());
        }
        _input.ReleasePointer();
        Frames(2);
        Assert.InRange(farthest, 1, 30);
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void TheBlackHole_EatsThePlanet_BlowsItUp_AndANewOneGrowsBack()
    {
        Frames(20);
        var planet = SceneObject.Find("Planet")!;
        Tap(KeyCode.Alpha9);
        // Number keys start at 1 and weapon indices at 0, so key 9 selects index 8.
        Assert.Equal(8, Stats.Get("weapons.index"));
        _input.PressPointer(new Vector2(640, 360));
        Frames(3);
        _input.ReleasePointer();
        Frames(60);
        Assert.Equal(1, Stats.Get("blackhole.active"));
        // The highest glow seen on the way is kept, since the value after the blast need not show
        // it.
        double glow = 0;
        // The frame limit turns a hole that never finishes into a failed assertion instead of an
        // endless loop.
        while (Stats.Get("planet.destroyed") == 0 && _runner.FrameCount < 3000)
        {
            Frames(10);
            glow = Math.Max(glow, Stats.Get("planet.coreGlow"));
        }
        Assert.Equal(1, Stats.Get("planet.destroyed"));
        Assert.Equal(1, glow, 3);
        Assert.False(planet.activeSelf);
        // The planet flies apart in tens of pieces of itself, made a few a frame and each shown once meshed, moving
        // outwards.
        var field = Component.FindObjectOfType<FragmentField>()!;
        // Counts frames waited, not pieces: making them may take up to 119 frames.
        int made = 0;
        for (; made < 120 && field.Waiting > 0; made++) Frames(1);
        Assert.True(made < 120, $"{field.Waiting} pieces still to make");
        // A few frames more for the last pieces to be meshed and revealed, which the checks on
        // them require.
        Frames(5);
        var pieces = Component.FindObjectsOfType<OrbolithCom.Fragment>();
        Assert.InRange(pieces.Length, 20, 60);
        Assert.Equal(pieces.Length, Stats.Get("fragments.alive"));
        Assert.All(pieces, p => Assert.True(p.Revealed && p.Chunks.Sum(c => c.TriangleCount) > 0, $"{p.name} of {p.SampleCount} samples not shown: revealed {p.Revealed}, meshes {string.Join(",", p.Chunks.Select(c => c.HasMesh + "/" + c.TriangleCount))}"));
        // Pieces that split again as they spin off carry their spin's speed, which may point anywhere.
        int outwards = pieces.Count(p => Vector3.Dot(p.Body!.velocity, p.transform.position) > 0);
        // Nine in ten, rounded down: 18 of 20 pieces, or 22 of 25.
        Assert.True(outwards >= pieces.Length * 9 / 10, $"{outwards} of {pieces.Length} pieces fly outwards");
        Frames(60 * 14);
        Assert.Equal(1, Stats.Get("planet.regrown"));
        Assert.True(planet.activeSelf);
        Assert.Equal(0, Stats.Get("blackhole.active"));
        // The spent hole has shrunk to nothing where it stopped, and nothing of it draws any more.
        var hole = Component.FindObjectOfType<BlackHoleVfx>()!;
        Assert.All(hole.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.False(r.enabled, $"{r.name} of the spent hole still draws"));
        Assert.Equal(27, Stats.Get("voxel.chunks"));
        Assert.True(Stats.Get("voxel.triangles") > 10000);
        Assert.Equal(0, _runner.ExceptionCount);
    }

    // Wide craters all over the side of the planet away from the camera, until it is down to the given integrity.
    void WearDown(float integrity)
    {
        var terraformer = Component.FindObjectOfType<BasicVoxelModifier>()!;
        // Only the directions of these seeds matter, as each is normalised before use.
        var seeds = FragmentField.BreakUpSeeds(60, 24);
        // Integrity is read again before each crater, so wearing stops once the target is reached
        // and the planet is not eaten further than a test asks for.
        for (int i = 0; i < seeds.Count && Stats.Get("planet.integrity") > integrity; i++)
        {
            var d = Vector3.Normalize(seeds[i]);
            // Leaves out the side facing the camera and a band around the rim, so the shot fired
            // later still meets untouched ground.
            if (d.Z < 0.2f) continue;
            terraformer.UpdateVoxel(d * 24, OperationType.Additive, Shape.Crater, 12, true);
            // Time for the crater to be carved and counted before the loop reads the integrity
            // again.
            Frames(8);
        }
        Frames(30);
        // Running out of seeds also ends the loop, so a planet that is still too sound fails here
        // and not later as a puzzling missing break-up.
        Assert.True(Stats.Get("planet.integrity") <= integrity, $"the planet is still at {Stats.Get("planet.integrity")}");
    }

    /// <summary>
    /// Returns soon after the click, without waiting for the impact; callers run frames until the
    /// effect shows.
    /// </summary>
    void FireAtThePlanet(KeyCode weapon)
    {
        Tap(weapon);
        _input.PressPointer(new Vector2(640, 360));
        Frames(3);
        _input.ReleasePointer();
    }

    /// <summary>
    /// Counts only chunks directly under the planet, so those with another parent are left out.
    /// Inactive ones are included, so the count does not depend on what is switched on.
    /// </summary>
    int PlanetChunks(SceneObject planet) => planet.GetComponentsInChildren<Chunk>(includeInactive: true).Count(c => c.transform.parent == planet.transform);

    [Theory]
    [InlineData("meteor", KeyCode.Alpha5)]
    [InlineData("moon", KeyCode.Alpha7)]
    public void AHeavyImpactOnAWornPlanet_BreaksItIntoTensOfPieces_FlyingFromTheHit_AndItGrowsBack(string weapon, KeyCode key)
    {
        Frames(20);
        var planet = SceneObject.Find("Planet")!;
        var shatter = Component.FindObjectOfType<PlanetShatter>()!;
        // A hundredth below the limit, because a planet that is still sound would only take a
        // crater.
        WearDown(shatter.weakIntegrity - 0.01f);
        // Read after the wearing down, whose craters may have split off pieces of their own; only
        // those of the blow are to be counted.
        double splitBefore = Stats.Get("fragments.split");
        FireAtThePlanet(key);
        // Allows 400 frames for the flight and the impact, and stops at the first frame of
        // destruction so the pieces are seen early in their flight.
        for (int i = 0; i < 400 && Stats.Get("planet.destroyed") == 0; i++) Frames(1);
        Assert.True(Stats.Get("planet.destroyed") == 1, $"the {weapon} did not break the planet");
        Assert.Equal(1, Stats.Get("planet.shattered"));
        Assert.False(planet.activeSelf);
        var field = Component.FindObjectOfType<FragmentField>()!;
        for (int i = 0; i < 120 && field.Waiting > 0; i++) Frames(1);
        Assert.Equal(0, field.Waiting);
        Frames(5);
        var pieces = Component.FindObjectsOfType<Fragment>();
        // Two counts must agree with a break-up: the pieces split since the blow and the pieces
        // alive now.
        Assert.InRange(Stats.Get("fragments.split") - splitBefore, 20, 60);
        Assert.InRange(pieces.Length, 20, 60);
        Assert.All(pieces, p => Assert.True(p.Revealed && p.Chunks.Sum(c => c.TriangleCount) > 0, $"{p.name} not shown"));
        // They spread out from the planet's centre and drift on along the blow, away from the camera that fired.
        int outwards = pieces.Count(p => Vector3.Dot(p.Body!.velocity, p.transform.position - planet.transform.position) > 0);
        Assert.True(outwards >= pieces.Length * 9 / 10, $"{outwards} of {pieces.Length} pieces fly outwards");
        // In the mean velocity the outward parts largely cancel, which leaves the motion the
        // pieces have in common. It must exceed one unit a second along the camera's view, the
        // direction of the shot.
        var drift = pieces.Aggregate(Vector3.Zero, (sum, p) => sum + p.Body!.velocity) / pieces.Length;
        var blow = Camera.main!.transform.forward;
        Assert.True(Vector3.Dot(drift, blow) > 1, $"the pieces drift at {drift}, not along the blow {blow}");
        Frames(60 * 14);
        Assert.Equal(1, Stats.Get("planet.regrown"));
        Assert.True(planet.activeSelf);
        // The full set of chunks must be back under the planet itself, and the next check asks for
        // nearly all of its volume.
        Assert.Equal(27, PlanetChunks(planet));
        Assert.True(Stats.Get("planet.integrity") > 0.99, $"grown back to {Stats.Get("planet.integrity")}");
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Theory]
    [InlineData("meteor on a sound planet", KeyCode.Alpha5, false)]
    [InlineData("cannon on a worn planet", KeyCode.Alpha1, true)]
    public void ALighterBlow_OrOneOnASoundPlanet_OnlyMakesItsCrater(string what, KeyCode key, bool worn)
    {
        Frames(20);
        var planet = SceneObject.Find("Planet")!;
        if (worn) WearDown(Component.FindObjectOfType<PlanetShatter>()!.weakIntegrity - 0.01f);
        // Taken after any wearing down, so the drop awaited below comes from this shot.
        double before = Stats.Get("planet.integrity");
        FireAtThePlanet(key);
        // Stops at the first drop in integrity, which marks the impact; a shot that misses runs
        // out of its 300 frames and fails the next check.
        for (int i = 0; i < 300 && Stats.Get("planet.integrity") >= before; i++) Frames(1);
        Assert.True(Stats.Get("planet.integrity") < before, $"{what}: no crater");
        // Gives a break-up half a second to begin before the checks claim that none happened.
        Frames(30);
        Assert.True(planet.activeSelf, what);
        Assert.Equal((0.0, 0.0), (Stats.Get("planet.shattered"), Stats.Get("planet.destroyed")));
        // A crater may chip off a few pieces; a real break-up makes at least 20.
        Assert.True(Stats.Get("fragments.split") < 10, $"{what}: {Stats.Get("fragments.split")} pieces");
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void AWornPlanetABlackHoleIsEating_IsLeftToTheBlackHole()
    {
        Frames(20);
        var planet = Component.FindObjectOfType<Planet>()!;
        var shatter = Component.FindObjectOfType<PlanetShatter>()!;
        WearDown(shatter.weakIntegrity - 0.01f);
        // From the planet's centre one radius back against the view direction: the point of the
        // surface that faces the camera.
        var hit = planet.transform.position - Camera.main!.transform.forward * shatter.PlanetRadius;
        // WouldShatter only answers and strikes nothing, so the same worn planet serves for all
        // the questions here. A size of 10 is enough at this point and 7 is not.
        Assert.True(shatter.WouldShatter(hit, 10));
        Assert.False(shatter.WouldShatter(hit, 7), "a strike's blast is not among the heaviest");
        // The same size, but 80 units out from the surface towards the camera: being heavy is not
        // enough, the blast also has to reach the planet.
        Assert.False(shatter.WouldShatter(hit + Camera.main.transform.forward * -80, 10), "a blast out in space");
        // Puts the planet in the state this test treats as being eaten. Place and size are those
        // that answered true above, so this call alone turns the answer to false.
        planet.DisableRestoring();
        Assert.False(shatter.WouldShatter(hit, 10));
    }
}
