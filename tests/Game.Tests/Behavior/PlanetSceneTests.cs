/*
 * Plays a planet scene headless at a fixed 1/60 s step and checks it through published stats, logs
 * and static game state. The constructor points analytics at a temporary file, builds the runner
 * and loads the scene, and xUnit does this afresh for each test. A test lets the scene settle for
 * some frames, scripts keys or pointer, runs more frames so that the game can react, then asserts.
 * Scripted input does nothing by itself: a frame has to run between a press and its release where
 * the game should see the button held. Several counters are static, so tests compare against a
 * value read beforehand.
 */
using Tests.Shared;
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;
using OrbolithCom;

namespace Game.Tests.Behavior;

/// <summary>The rocky planet scene with the game rig, played headless with scripted input, as a player would.</summary>
public sealed class PlanetSceneTests : IDisposable
{
    const string SceneName = "Planet_Rocky_Gaia";
    readonly ScriptedInputSource _input = new();
    readonly PlayedScene _played;
    readonly SceneRunner _runner;
    readonly MemoryLogSink _logs = new();
    /// <summary>
    /// The GUID gives each test instance its own file, so runs side by side never write to or
    /// delete each other's events.
    /// </summary>
    readonly string _analytics = Path.Combine(Path.GetTempPath(), "kestrune-scene-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public PlanetSceneTests()
    {
        // Reset and the new path come before the scene is loaded, so events raised from the load
        // onwards go to this test's file.
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = _analytics;
        _played = SceneRunnerBuilder.Headless(1f / 60).Screen(1280, 720).Scenes(new ContentSceneProvider())
            .Input(_input).SilentAudio().Ui().Build();
        _runner = _played.Runner;
        _runner.LoadSceneNow(SceneName);
    }

    public void Dispose()
    {
        // The scene is shut down before its analytics file is deleted. File.Delete accepts a
        // missing file, so a test that logged no event still cleans up.
        _played.Dispose();
        _logs.Dispose();
        Kits.Analytics.AnalyticsSdk.Reset();
        File.Delete(_analytics);
    }

    /// <summary>
    /// Advances game time by n/60 s however long the machine takes: Frames(60) is one second of
    /// play.
    /// </summary>
    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runner.RunFrame(1f / 60);
    }

    /// <summary>
    /// Worked out from the current screen size on each use; at 1280 x 720 it is (640, 360), a point
    /// that lies over the planet.
    /// </summary>
    static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    [Fact]
    public void Start_InstallsTheGame_AndTheClockRuns()
    {
        Frames(30);
        Assert.Contains("[Installer] COMMON INSTALLER!", _logs.Lines(LogLevel.Debug));
        Assert.Contains("[Default] GAME INSTALLER!", _logs.Lines(LogLevel.Info));
        Assert.Contains("[Input] INIT", _logs.Lines(LogLevel.Info));
        Assert.NotNull(GameManager.gm);
        var container = Engine.Composition.CompositionRoot.ContainerOf(_runner.ActiveScene)!;
        Assert.Equal(PlayerStates.Active, container.Resolve<PlayerStateManager>().CurrentState);
        var player = container.Resolve<Player>();
        Assert.Equal("Pivot", player.Transform.name);
        Assert.Equal("Aim", player.Aim.name);
        Assert.NotNull(player.Terraformer);
        Assert.Same(container.Resolve<WeaponManager>(), player.Weapons);
        Assert.Equal(Stats.Get("weapons.count"), player.Weapons!.Weapons.Count);
        Assert.True(player.Weapons.Weapons.Count >= 9);
        // Thirty frames of 1/60 s make 0.5 s, and the range allows three frames either way.
        Assert.InRange(GameManager.timer, 0.45f, 0.55f);
        Assert.Equal(0, _runner.ExceptionCount);
        Assert.Empty(_logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void HoldingTheCannonOnThePlanet_CarvesAndFeedsTheBelt()
    {
        Frames(20);
        double beltBefore = Stats.Get("asteroids.count");
        _input.PressPointer(Centre);
        Frames(60);
        _input.ReleasePointer();
        Frames(60);
        Assert.True(Stats.Get("weapons.accepted") >= 1);
        Assert.True(BasicVoxelModifier.modifiedChunks.Count > 0);
        // Each impact adds three asteroids. The cast rounds down, so the later equality rejects a
        // gain that is not a multiple of three: 7 new ones give 2 impacts, and 3 * 2 = 6 does not
        // match.
        int impacts = (int)((Stats.Get("asteroids.count") - beltBefore) / 3);
        Assert.True(impacts >= 1);
        Assert.Equal(beltBefore + 3 * impacts, Stats.Get("asteroids.count"));
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void DraggingWithTheLaser_CarvesATrail()
    {
        Frames(20);
        // The key stays down for one whole frame, then another frame runs after its release,
        // before the index is read. The index counts from zero, so key 2 selects 1.
        _input.PressKey(KeyCode.Alpha2);
        Frames(1);
        _input.ReleaseKey(KeyCode.Alpha2);
        Frames(1);
        Assert.Equal(1, Stats.Get("weapons.index"));
        int before = Weapon.CraterCount;
        var aim = SceneObject.Find("Aim")!.transform;
        _input.PressPointer(Centre);
        // The aim has to reach the pressed point before its position is stored as the start of the
        // trail.
        Frames(2);
        var first = aim.position;
        for (int i = 0; i < 40; i++)
        {
            // The offset starts at zero and grows to (117, 39) pixels at i = 39, one step per
            // frame.
            _input.MovePointer(Centre + new Vector2(i * 3, i));
            Frames(1);
        }
        _input.ReleasePointer();
        Frames(5);
        // About 0.7 s of dragging: a crater every few frames, following the finger across the surface.
        Assert.True(Weapon.CraterCount - before >= 6);
        Assert.True(Vector3.Distance(first, aim.position) > 5);
        Assert.True(BasicVoxelModifier.modifiedChunks.Count > 0);
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Theory]
    [InlineData(KeyCode.Alpha3, 2)]
    [InlineData(KeyCode.Alpha4, 3)]
    [InlineData(KeyCode.Alpha5, 4)]
    public void EveryOtherWeapon_CarvesThePlanetFromAShortHold(KeyCode key, int index)
    {
        Frames(20);
        _input.PressKey(key);
        Frames(1);
        _input.ReleaseKey(key);
        Frames(1);
        Assert.Equal(index, Stats.Get("weapons.index"));
        // CraterCount is static and may already hold craters from earlier tests, so only its
        // growth is checked.
        int before = Weapon.CraterCount;
        // A strike aims while held: its first shot needs a touch longer than one fire interval.
        _input.PressPointer(Centre);
        Frames(10);
        _input.ReleasePointer();
        // Long enough for a mine to stick; then the detonator button it brought up sets it off.
        Frames(120);
        // Only a weapon that brings up the detonator needs the click; the other rows go straight
        // on to the second wait.
        if (Stats.Get("ui.detonator") == 1) _input.Click("DetonatorButton");
        Frames(120);
        Assert.True(Weapon.CraterCount > before);
        Assert.True(BasicVoxelModifier.modifiedChunks.Count > 0);
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void SeventySecondsOfPlay_ReportOneMinuteToAnalytics()
    {
        // 4200 frames make 70 s, past the first full minute but short of the second, so exactly
        // one event with value 1 is due.
        Frames(70 * 60);
        var spent = Kits.Analytics.AnalyticsSdk.Memory.Events.Where(e => e.Name == "time_spent").ToArray();
        Assert.Single(spent);
        Assert.Equal(1L, spent[0].Value);
        Assert.Contains("time_spent", File.ReadAllText(_analytics), StringComparison.Ordinal);
    }

    [Fact]
    public void LeavingTheSceneWithMinesStuckToThePlanet_RaisesNoError()
    {
        Frames(20);
        _input.PressKey(KeyCode.Alpha4);
        Frames(1);
        _input.ReleaseKey(KeyCode.Alpha4);
        _input.PressPointer(Centre);
        Frames(30);
        _input.ReleasePointer();
        Frames(20);
        // Makes sure a mine is really out there; without one the reload below would prove nothing
        // about leaving mines behind.
        Assert.True(Stats.Get("weapons.instances") >= 1);
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
        Frames(5);
        Assert.Equal(0, _runner.ExceptionCount);
        Assert.Empty(_logs.Lines(LogLevel.Error));
    }

    [Fact]
    public void LeavingThePlanet_TakesItsStatsAlong_AndTheNextPlanetCountsItsOwnCraters()
    {
        Frames(20);
        _input.PressPointer(Centre);
        Frames(10);
        _input.ReleasePointer();
        Frames(120);
        Assert.True(Stats.Get("weapons.craters") > 0);
        // Both are fetched while the planet is still the active scene, the mesh as a strong
        // reference and the manager only as a weak one.
        var manager = WeakManager();
        var chunkMesh = AChunkMesh();

        _runner.SwapTo(new Scene("Between"));
        // Checked before any frame runs, so the swap itself must release the mesh, not a later
        // update or a garbage collection.
        Assert.True(chunkMesh.isReleased, "a chunk's mesh outlived its planet");
        Frames(2);
        Assert.False(Stats.Has("weapons.accepted"));
        Assert.False(Stats.Has("voxel.chunks"));
        Assert.False(Stats.Has("game.timer"));
        // This static collection outlives the scene, and entries left in it could keep the old
        // planet's objects reachable.
        BasicVoxelModifier.modifiedChunks.Clear();
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second reclaims what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(manager.IsAlive, "the weapon manager of the unloaded scene is still reachable");

        _runner.LoadSceneNow("Planet_Rocky_Terra");
        Frames(2);
        // The first planet had craters, so a count carried over would show up here as more than
        // zero.
        Assert.Equal(0, Stats.Get("weapons.craters"));
        Assert.Equal(0, _runner.ExceptionCount);
    }

    // Kept out of the test's frame, so no temporary of the test holds the scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Engine.Rendering.Mesh AChunkMesh() => SceneObject.FindObjectOfType<Chunk>()!.mesh!;

    /// <summary>
    /// Reads the active scene's container, so it must be called before the swap. The strong
    /// reference ends with this method's frame, and the weak one lets IsAlive turn false after
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference WeakManager() =>
        new(Engine.Composition.CompositionRoot.ContainerOf(_runner.ActiveScene)!.Resolve<WeaponManager>());
}
