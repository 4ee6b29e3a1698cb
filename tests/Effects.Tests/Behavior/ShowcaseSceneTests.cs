/*
 * Plays the content scene "Showcase_Extras_Effects" without a window and checks what a player
 * would see from it. Each test makes its own Showcase, which loads the scene with scripted input
 * and silent audio. Input goes into the script and is taken up by the frames run after it, so Tap
 * and Click mix input with frames. Results are read from the UI labels, the effect components and
 * the log.
 */
using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;

namespace Effects.Tests;

/// <summary>The showcase scene from content/, played headless as a player would: arrow keys, Ctrl, the buttons.</summary>
public class ShowcaseSceneTests
{
    sealed class Showcase : IDisposable
    {
        public readonly SceneRunner Runner = new(new ContentSceneProvider(), EffectScene.FrameTime);
        public readonly ScriptedInputSource Script = new();
        public readonly EffectShowcase Component;
        /// <summary>
        /// Field initializers run before the constructor body, so the sink exists before the scene
        /// is loaded.
        /// </summary>
        readonly MemoryLogSink _logs = new();

        public Showcase()
        {
            Screen.width = 1280;
            Screen.height = 720;
            Runner.AddModule(new InputModule(Script));
            Runner.AddModule(new AudioModule(AudioOutput.Silent));
            Runner.AddModule(new UiModule());
            Runner.LoadSceneNow("Showcase_Extras_Effects");
            Frames(2);
            Component = SceneObject.FindObjectOfType<EffectShowcase>()!;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Runner.RunFrame(EffectScene.FrameTime);
        }

        /// <summary>
        /// Press and release each get a frame of their own, so two taps in a row count as two
        /// presses. One tap costs 2 frames, 0.04 s.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Script.PressKey(key);
            Frames(1);
            Script.ReleaseKey(key);
            Frames(1);
        }

        /// <summary>Clicks with the mouse at a point of the 1280 × 720 screen (origin top-left).</summary>
        public void Click(float x, float yFromTop)
        {
            // The engine's y grows upwards from the bottom: 665 from the top of 720 becomes 55.
            var at = new Vector2(x, Screen.height - yFromTop);
            Script.MovePointer(at);
            Frames(1);
            Script.PressPointer(at);
            Frames(2);
            Script.ReleasePointer();
            Frames(2);
        }

        public string Label(string name) => SceneObject.Find(name)!.GetComponent<Text>()!.text;

        /// <summary>
        /// Warnings count as errors here, so a test that asserts this is empty fails on either.
        /// </summary>
        public IEnumerable<string> Errors => _logs.Lines(LogLevel.Error).Concat(_logs.Lines(LogLevel.Warning));

        public void Dispose()
        {
            Runner.Dispose();
            _logs.Dispose();
        }
    }

    [Fact]
    public void ArrowKeys_StepThroughEveryEffect_NamingItAndItsTrigger_AndWrapRound()
    {
        using var show = new Showcase();
        Assert.Equal(13, show.Component.stationCount);
        Assert.StartsWith("Planet explosion (fast)   (1/13)", show.Label("Title"));
        Assert.Contains("Fire1", show.Label("Trigger"));
        var titles = new HashSet<string>();
        // The title is read before the tap, so station 0 is included, and the thirteenth tap leads
        // from the last station back to index 0.
        for (int i = 0; i < 13; i++)
        {
            titles.Add(show.Label("Title"));
            Assert.NotEmpty(show.Label("Trigger"));
            show.Tap(KeyCode.RightArrow);
        }
        // A set drops duplicates, so 13 entries mean that no two stations share a title.
        Assert.Equal(13, titles.Count);
        Assert.Equal(0, show.Component.index);
        show.Tap(KeyCode.LeftArrow);
        Assert.StartsWith("Atmosphere entry", show.Label("Title"));
    }

    [Fact]
    public void EveryEffect_FiredThroughAllItsRoutines_PlaysWithoutAnError()
    {
        using var show = new Showcase();
        for (int i = 0; i < show.Component.stationCount; i++)
        {
            // 160 frames of 0.02 s are 3.2 s, just past the 3 s the stars need.
            show.Frames(160); // the warp drive lays out its stars for 3 s first
            // The routines are one comma-separated string and each press starts the next: "A,B"
            // needs two presses.
            int presses = show.Component.current!.routines.Split(',').Length;
            for (int p = 0; p < presses; p++)
            {
                show.Tap(KeyCode.LeftControl);
                show.Frames(60);
            }
            show.Tap(KeyCode.RightArrow);
        }
        Assert.Equal(0, show.Runner.ExceptionCount);
        Assert.Empty(show.Errors);
    }

    [Fact]
    public void Ctrl_SetsOffTheFastExplosion_AndTheNextEffectStartsFresh()
    {
        using var show = new Showcase();
        var explosion = SceneObject.FindObjectOfType<Planet_Explosion_Fast>()!;
        Assert.False(explosion.planetExplodeFX!.activeSelf);
        show.Tap(KeyCode.LeftControl);
        Assert.True(explosion.planetExplodeFX.activeSelf);
        Assert.False(explosion.planetAtmos!.activeSelf);
        Assert.True(Stats.Get("effects.active") >= 1);

        // Going on and coming back builds the station anew, so the component has to be looked up
        // again; the old reference would still show the fired state.
        show.Tap(KeyCode.RightArrow);
        show.Tap(KeyCode.LeftArrow);
        var fresh = SceneObject.FindObjectOfType<Planet_Explosion_Fast>()!;
        Assert.NotSame(explosion, fresh);
        Assert.False(fresh.planetExplodeFX!.activeSelf);
        Assert.True(fresh.planetAtmos!.activeSelf);
    }

    [Fact]
    public void ClickingNext_DoesNotSetOffTheEffectUnderIt_ButTheFireButtonDoes()
    {
        using var show = new Showcase();
        var explosion = SceneObject.FindObjectOfType<Planet_Explosion_Fast>()!;
        // The three buttons share one row at y 665: x 500 steps back, 640 fires and 780 steps on.
        show.Click(780, 665);
        // This reads the instance fetched before the click, although the showcase has moved on to
        // another station.
        Assert.False(explosion.planetExplodeFX!.activeSelf);
        Assert.StartsWith("Planet explosion (fast, laser)", show.Label("Title"));

        show.Click(500, 665);
        var again = SceneObject.FindObjectOfType<Planet_Explosion_Fast>()!;
        show.Click(640, 665);
        Assert.True(again.planetExplodeFX!.activeSelf);
        // Released, the button is back at its own size.
        Assert.Equal(Vector3.One, SceneObject.FindObjectOfType<EffectShowcase>()!.sceneObject.scene!.Roots
            .First(r => r.name == "Showcase UI").transform.Find("Fire")!.localScale);
    }

    [Fact]
    public void FireButton_StartsTheStationsRoutines_InTurn()
    {
        using var show = new Showcase();
        // Eight taps from index 0 reach index 8, the warp drive.
        for (int i = 0; i < 8; i++) show.Tap(KeyCode.RightArrow);
        var warp = SceneObject.FindObjectOfType<WarpDrive>()!;
        show.Frames(160);
        Assert.Contains("(next: GoToWarp)", show.Label("Trigger"));
        // Calls Fire directly, without the button or Ctrl. The 20 frames after it give the routine
        // 0.4 s to reach warp.
        show.Component.Fire();
        show.Frames(20);
        Assert.True(warp.atWarp);
        Assert.Contains("(next: EndWarp)", show.Label("Trigger"));
    }
}
