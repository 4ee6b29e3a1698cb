/*
 * Checks widgets that change over time: progress and radial fills, the spinner, the press effect
 * and the loading overlay. The fixture's fixed frame length turns a frame count into exact
 * seconds, so expected values are plain arithmetic on frames. Tests start an animation, advance
 * frames, then read the widget's state or what the painter recorded, often clearing the record
 * first so that the calls come from known frames.
 */
using Engine.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetAnimationTests
{
    // Frames are 0.02 s long in the fixture.
    [Theory]
    [InlineData(0, 0f, "0%")]
    [InlineData(25, 0.5f, "50%")]
    [InlineData(40, 0.8f, "80%")]
    [InlineData(50, 1f, "100%")]
    [InlineData(80, 1f, "100%")]
    public void ProgressBar_PlayedOverOneSecond_FillsWithTime_AndItsLabelShowsThePercentage(int frames, float fill, string label)
    {
        // Frames × 0.02 s over one second gives the fill: 25 frames make 0.5, and 80 frames make
        // 1.6, which is held at 1.
        using var ui = new UiFixture();
        var bar = UiFactory.CreateProgressBar("bar", ui.canvas.transform, new Rect(0, 0, 200, 20), Color.white, Color.black);
        int filled = 0;
        bar.onFilled.AddListener(() => filled++);
        bar.Play(1f);
        ui.Frame(frames);

        Assert.Equal(fill, bar.image!.fillAmount, 3);
        Assert.Equal(label, bar.label!.text);
        // Reaching the end at frame 50 raises the event once; the 30 frames after it in the last
        // case must not raise it again.
        Assert.Equal(frames >= 50 ? 1 : 0, filled);
        Assert.Equal(frames < 50, bar.isPlaying);
        // With no frame run nothing has been painted, and `Last` would throw on the empty
        // sequence.
        if (frames > 0) Assert.Equal(label, ui.painter.Texts.Last().text);
    }

    [Fact]
    public void RadialFill_DrawsASectorOfTheShownFraction_AndLoopsWhenAskedTo()
    {
        using var ui = new UiFixture();
        var radial = UiFactory.CreateRadialFill("reload", ui.canvas.transform, new Rect(10, 10, 80, 80), Color.white, Color.black);
        radial.loop = true;
        radial.Play(0.5f);
        ui.Frame(15);
        // Leaves the sectors of one frame: the full-circle background at index 0 and the fill on
        // top of it at index 1, 0.64 × 360 = 230.4 degrees.
        ui.painter.calls.Clear();
        ui.Frame();
        // 16 frames of 0.02 s into a 0.5 s loop: 0.32 s in, 0.64 of the way.
        var sectors = ui.painter.calls.Where(c => c.kind == "sector").ToList();
        Assert.Equal(360f, sectors[0].degrees, 2);
        Assert.Equal(0.64f * 360, sectors[1].degrees, 1);
        Assert.Equal("64%", radial.label!.text);
        // 26 frames: round the loop once and 0.02 s into the next.
        ui.Frame(10);
        Assert.True(radial.isPlaying);
        // The time left over carries into the next round: 0.02 / 0.5 = 0.04, rather than a restart
        // from 0.
        Assert.Equal(0.04f, radial.value, 3);
    }

    [Fact]
    public void ProgressFill_WithRealTime_KeepsFillingWhileTheGameIsPaused_ButAScaledOneStops()
    {
        using var ui = new UiFixture();
        var real = UiFactory.CreateProgressBar("real", ui.canvas.transform, new Rect(0, 0, 100, 10), Color.white, Color.black);
        var scaled = UiFactory.CreateProgressBar("scaled", ui.canvas.transform, new Rect(0, 20, 100, 10), Color.white, Color.black);
        real.useUnscaledTime = true;
        real.Play(1f);
        scaled.Play(1f);
        Time.timeScale = 0;
        // The time scale is global, so it is put back even when a frame throws; otherwise later
        // tests would run with time stopped.
        try { ui.Frame(10); }
        finally { Time.timeScale = 1; }
        // Ten frames of real time are 0.2 s of the one-second fill, while the scaled bar gains
        // nothing.
        Assert.Equal(0.2f, real.value, 3);
        Assert.Equal(0f, scaled.value);
    }

    [Fact]
    public void ProgressFill_ValueSetFromCode_IsClampedAndStopsATimedFill()
    {
        using var ui = new UiFixture();
        var bar = UiFactory.CreateProgressBar("bar", ui.canvas.transform, new Rect(0, 0, 100, 10), Color.white, Color.black);
        bar.Play(1f);
        ui.Frame(5);
        // Setting the value ends the timed fill. Had it kept running, ten frames would have shown
        // 0.2 instead of the clamped 1.
        bar.value = 1.7f;
        ui.Frame(5);
        Assert.False(bar.isPlaying);
        Assert.Equal(1f, bar.image!.fillAmount);
        // NaN slips through ordinary comparisons, so it is tested apart; it must become 0 and not
        // keep the 1 from before.
        bar.value = float.NaN;
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void Spinner_TurnsSteadily_AndItsImageDrawsTurnedClockwise()
    {
        using var ui = new UiFixture();
        var image = UiFactory.CreateImage("spin", ui.canvas.transform, new Rect(0, 0, 40, 40), Color.white);
        var spinner = image.sceneObject.AddComponent<Rotator>();
        spinner.degreesPerSecond = 90;
        // 25 frames are 0.5 s, so 90 degrees per second gives 45.
        ui.Frame(25);
        Assert.Equal(45f, spinner.angle, 2);
        ui.painter.calls.Clear();
        ui.Frame(25);
        var drawn = ui.painter.calls.Last(c => c.kind == "rotated");
        // Brings the angle into 0 to 360, so a turn recorded as -270 would count as the same 90
        // clockwise.
        Assert.Equal(90f, (drawn.degrees % 360 + 360) % 360, 1);
        ui.Frame(50);
        Assert.Equal(180f, spinner.angle, 1);
    }

    [Fact]
    public void PressScale_GrowsTheButtonByAFifthWhileHeld_AndRestoresItOnRelease()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton("fire", ui.canvas.transform, new Rect(100, 100, 200, 50), "Fire");
        var press = button.sceneObject.AddComponent<PressScale>();
        ui.Frame();
        // Taken after a frame and before the press, as the resting size that the held size is
        // compared with.
        var rest = button.GetComponent<RectLayout>()!.screenRect;

        UiPointer.Feed(0, UiFixture.ScreenPoint(150, 120), pressed: true);
        ui.Frame();
        Assert.True(press.isScaled);
        Assert.Equal(1.2f, button.transform.localScale.X, 4);
        var held = button.GetComponent<RectLayout>()!.screenRect;
        // 200 grows to 240 around an unmoved centre, so the button spreads equally to both sides.
        Assert.Equal(rest.width * 1.2f, held.width, 2);
        Assert.Equal(rest.center.X, held.center.X, 2);
        Assert.Equal(rest.center.Y, held.center.Y, 2);
        // The label is a child, so it grows with the button.
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal(rest.width * 1.2f, label.rectLayout!.screenRect.width, 2);

        UiPointer.Feed(0, UiFixture.ScreenPoint(150, 120), pressed: false);
        ui.Frame(2);
        Assert.False(press.isScaled);
        // Compared exactly: the scale has to return to one without leaving a rounding error
        // behind.
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void PressScale_OnADisabledButton_StaysAtRest()
    {
        using var ui = new UiFixture();
        var button = UiFactory.CreateButton("off", ui.canvas.transform, new Rect(100, 100, 200, 50), "Off");
        // Switched off before the press, so the pointer held on it for three frames must not start
        // the effect.
        button.interactable = false;
        button.sceneObject.AddComponent<PressScale>();
        UiPointer.Feed(0, UiFixture.ScreenPoint(150, 120), pressed: true);
        ui.Frame(3);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Fact]
    public void LoadingOverlay_CoversTheScreenAndCatchesThePointer_UntilHidden()
    {
        using var ui = new UiFixture();
        var overlay = LoadingOverlay.Show("Compiling kernels");
        overlay.progress = 0.4f;
        ui.Frame();
        Assert.Contains(ui.painter.Texts, t => t.text == "Compiling kernels");
        Assert.Contains(ui.painter.Texts, t => t.text == "40%");
        // A point near the bottom-left corner, where just a cover over the full screen would be
        // hit.
        UiPointer.Feed(UiPointer.Mouse, new Vector2(5, 5), false);
        Assert.True(EventSystem.IsPointerOverUI());

        overlay.Hide();
        // The first frame lets the overlay go; the record is then cleared, so that the text is
        // looked for in a frame drawn without it.
        ui.Frame();
        ui.painter.calls.Clear();
        ui.Frame();
        Assert.DoesNotContain(ui.painter.Texts, t => t.text == "Compiling kernels");
        // The mouse is still at the same point, so the false is due to the missing overlay.
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void LoadingOverlay_LoadScene_ShowsAcrossTheLoad_AndGoesAwayAfterTheNewScenesFirstFrames()
    {
        // Declared before the fixture and therefore disposed after it, so the content outlives the
        // runner that loads from it.
        using var content = new TempContent("Next").Scene("Next", """{ "objects": [ { "name": "Arrived" } ] }""");
        using var ui = new UiFixture();
        ui.runner.Scenes = new ContentSceneProvider();
        LoadingOverlay.LoadScene("Next", framesAfterLoad: 2);
        ui.Frame();
        Assert.NotNull(SceneObject.Find("Arrived"));
        // The new scene has replaced the old one, yet the overlay is still there: it has to
        // survive the switch.
        Assert.NotNull(SceneObject.Find("LoadingOverlay"));
        // Four frames are more than the two asked for after the load, leaving room for the removal
        // itself.
        ui.Frame(4);
        Assert.Null(SceneObject.Find("LoadingOverlay"));
    }
}
