using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;
using Tests.Shared;

namespace Game.Tests.Robustness;

/// <summary>
/// The played planet makes no garbage frame after frame: once warmed up, an idle planet and a planet under the
/// laser and the cannon allocate at most a small, bounded amount on the main thread per frame. A guard against
/// strings, lists and closures made every frame, not a speed test; the bound is generous.
/// </summary>
public sealed class FrameAllocationTests : IDisposable
{
    const float Frame = 1f / 60;
    const double BoundBytesPerFrame = 2048;
    readonly ScriptedInputSource _input = new();
    readonly PlayedScene _played;
    readonly SceneRunner _runner;

    public FrameAllocationTests()
    {
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.DeliveryEnabled = false;
        // As in the window: frames poll their jobs instead of waiting for them, so the main thread's bytes are its own.
        _played = SceneRunnerBuilder.Headless(Frame).Screen(1280, 720).Scenes(new ContentSceneProvider()).PollingJobs().WithoutLogs()
            .Input(_input).SilentAudio().Ui().Build();
        _runner = _played.Runner;
        _runner.LoadSceneNow("Planet_Rocky_Gaia");
    }

    public void Dispose()
    {
        _played.Dispose();
        Kits.Analytics.AnalyticsSdk.Reset();
    }

    static Vector2 OnPlanet(float t) => new(Screen.width / 2f + 110 * MathF.Cos(t), Screen.height / 2f + 80 * MathF.Sin(1.3f * t));

    // A drag along a loop across the planet with the laser, then fresh cannon taps every three frames.
    void Play(KeyCode weapon, int frames, Action<int> script, List<long>? perFrame)
    {
        _input.PressKey(weapon);
        _runner.RunFrame(Frame);
        _input.ReleaseKey(weapon);
        _runner.RunFrame(Frame);
        for (int i = 0; i < frames; i++)
        {
            script(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _runner.RunFrame(Frame);
            perFrame?.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        _input.ReleasePointer();
        _runner.RunFrame(Frame);
    }

    void Laser(int frame)
    {
        if (frame == 0) _input.PressPointer(OnPlanet(0));
        else _input.MovePointer(OnPlanet(frame * 0.02f));
    }

    void Cannon(int frame)
    {
        if (frame % 3 == 0) _input.PressPointer(OnPlanet(frame * 0.37f));
        else if (frame % 3 == 1) _input.ReleasePointer();
    }

    [Fact]
    public void ThePlayedPlanet_AllocatesAlmostNothingPerFrame_IdleAndUnderFire()
    {
        // Warm-up: code generation, the pools' first copies and the meshes' first growth stay out of the figures.
        for (int round = 0; round < 3; round++)
        {
            Play(KeyCode.Alpha1, 60, static _ => { }, null);
            Play(KeyCode.Alpha2, 200, Laser, null);
            Play(KeyCode.Alpha1, 200, Cannon, null);
        }

        var idle = new List<long>(200);
        var fire = new List<long>(400);
        Play(KeyCode.Alpha1, 200, static _ => { }, idle);
        Play(KeyCode.Alpha2, 200, Laser, fire);
        Play(KeyCode.Alpha1, 200, Cannon, fire);

        Assert.True(Stats.Get("weapons.craters") > 0, "the weapons made no crater, so the fire was not measured");
        Assert.Equal(0, _runner.ExceptionCount);
        Assert.InRange(idle.Average(), 0, BoundBytesPerFrame);
        // A crater that outgrows its chunk's mesh grows the mesh's arrays once (in powers of two): those few frames
        // are capacity, not garbage, so the figure leaves out the top 5% of frames. Garbage made every frame or on
        // every shot stays in.
        fire.Sort();
        Assert.InRange(fire.Take(fire.Count * 95 / 100).Average(), 0, BoundBytesPerFrame);
    }

    // Paths that run several times a frame, or on every shot or tap: once warm, each makes no garbage at all.
    public static TheoryData<string> GarbageFreePaths => new()
    {
        "the main camera", "the audio listener", "the gamepad", "is the pointer over the UI", "text measured headless",
        "a tap on the planet", "the planet's colliders gathered", "a chunk's history growing under fire",
    };

    [Theory]
    [MemberData(nameof(GarbageFreePaths))]
    public void EveryFramePaths_MakeNoGarbageOnceWarm(string path)
    {
        Play(KeyCode.Alpha1, 30, static _ => { }, null);
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var painter = new NullUiPainter();
        var colliders = new List<Engine.Physics.Collider>();
        var planet = SceneObject.FindObjectOfType<OrbolithCom.Orbolith>()!.sceneObject;
        var history = planet.GetComponentInChildren<OrbolithCom.Chunk>()!.modificationHistory;
        int historyBefore = history.Count;
        var crater = new OrbolithCom.Chunk.ModifyInstance(OrbolithCom.Shape.Crater, Vector3.One, 3, OrbolithCom.OperationType.Additive);
        // Each path runs without asserting (assertions allocate); what it found is checked after the count.
        object? found = null;
        bool over = true;
        Vector2 measured = default;
        Action run = path switch
        {
            "the main camera" => () => found = Engine.Rendering.Camera.main,
            "the audio listener" => () => found = AudioListener.active,
            "the gamepad" => () => found = Gamepad.current ?? (object)painter,
            "is the pointer over the UI" => () => over = EventSystem.IsOverUI(centre),
            "text measured headless" => () => measured = painter.MeasureText("a\nbc", 12),
            "a tap on the planet" => () =>
            {
                UiPointer.Feed(0, centre, pressed: true);
                EventSystem.Process();
                UiPointer.Feed(0, centre, pressed: false);
                UiPointer.Remove(0);
                EventSystem.Process();
            },
            "the planet's colliders gathered" => () => planet.GetComponentsInChildren(colliders),
            // Every run outgrows the room the last ones left, as a chunk's history does under sustained fire.
            "a chunk's history growing under fire" => () =>
            {
                for (int i = 0; i < 500; i++) history.Push(crater);
            },
            _ => throw new ArgumentException($"no path named '{path}'", nameof(path)),
        };
        for (int i = 0; i < 3; i++) run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, _runner.ExceptionCount);
        switch (path)
        {
            case "the main camera": Assert.IsType<Engine.Rendering.Camera>(found); break;
            case "the audio listener": Assert.IsType<AudioListener>(found); break;
            case "the gamepad": Assert.Same(painter, found); break;
            case "is the pointer over the UI": Assert.False(over); break;
            case "text measured headless": Assert.Equal(new Vector2(2 * 12 * 0.55f, 2 * 12), measured); break;
            case "the planet's colliders gathered": Assert.NotEmpty(colliders); break;
            case "a chunk's history growing under fire":
                Assert.Equal(historyBefore + 13 * 500, history.Count);
                Assert.Equal(crater, history.Peek());
                break;
            case "a tap on the planet":
                // The taps reached the UI's pointers (a runner without them would drop every feed).
                UiPointer.Feed(0, centre, pressed: true);
                Assert.True(UiPointer.IsPressed(0));
                UiPointer.Clear();
                break;
        }
    }

    [Fact]
    public void SavingThePlanetUnderFire_MakesNoGarbagePerFrame_AndHandsOverLittle()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kestrune-alloc-saves-" + Guid.NewGuid().ToString("N"));
        var store = new Engine.Saves.SaveStore(folder);
        Engine.Saves.SaveStore.Current = store;
        try
        {
            var handOver = new List<long>();
            var frames = new List<long>(600);
            Planet? planet = null;
            // Saves far more often than the minute between them, each one's copy measured apart from the frames.
            void LaserAndSave(int frame)
            {
                Laser(frame);
                if (frame % 30 != 15) return;
                planet ??= SceneObject.FindObjectOfType<Planet>()!;
                long before = GC.GetAllocatedBytesForCurrentThread();
                planet.Save();
                handOver.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            for (int round = 0; round < 2; round++)
            {
                Play(KeyCode.Alpha2, 200, LaserAndSave, null);
                Play(KeyCode.Alpha1, 200, Cannon, null);
            }
            handOver.Clear();
            Play(KeyCode.Alpha2, 600, LaserAndSave, frames);
            store.Flush();

            Assert.Equal(20, handOver.Count);
            Assert.True(File.Exists(Path.Combine(folder, Planet.SaveNameOf("Planet_Rocky_Gaia"))));
            Assert.Equal(0, store.Failures);
            Assert.Equal(0, _runner.ExceptionCount);
            frames.Sort();
            Assert.InRange(frames.Take(frames.Count * 95 / 100).Average(), 0, BoundBytesPerFrame);
            // The copy goes into kept buffers; what is left is the hand-over to the background task. A buffer that
            // must grow for a deeper crater doubles, so that happens in a few saves only.
            Assert.True(handOver.Count(b => b > 4096) <= 3, string.Join(",", handOver));
            Assert.True(handOver.Order().ElementAt(handOver.Count / 2) <= 1024, string.Join(",", handOver));
        }
        finally
        {
            Engine.Saves.SaveStore.Current = null;
            store.Flush();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
