/*
 * Plays one scene through PlayedGameScene with scripted pointer and keys, and checks feedback both
 * in component state and in what is drawn. The constructor runs 20 frames before a test starts,
 * and each test gets a scene of its own. Input only takes effect when frames run, so the helpers
 * pair every press or release with frames, and the tests count those frames against how long a
 * toast, popup or click lasts.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The rocky planet played headless: what the player is told back — the aim dot, the kill popup, toasts, the refused click.</summary>
public sealed class FeedbackSceneTests : IDisposable
{
    readonly PlayedGameScene _scene = new("Planet_Rocky_Gaia");
    readonly ScriptedInputSource _input;
    readonly SceneRunner _runner;

    public FeedbackSceneTests()
    {
        _input = _scene.input;
        _runner = _scene.runner;
        Frames(20);
    }

    public void Dispose() => _scene.Dispose();

    void Frames(int n) => _scene.Frames(n);

    void Tap(KeyCode key) => _scene.Tap(key);

    /// <summary>
    /// Costs three frames of game time: two with the button down and one after its release.
    /// </summary>
    void Click(Vector2 at)
    {
        _input.PressPointer(at);
        Frames(2);
        _input.ReleasePointer();
        Frames(1);
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the loaded scene; without such a component the
    /// next member access throws.
    /// </summary>
    static Feedback Feedback => Component.FindObjectOfType<Feedback>()!;

    /// <summary>The texts the interface draws in one frame.</summary>
    List<string> DrawnTexts()
    {
        // The painter is made before the frame and lives only for this call, so the list holds
        // that frame's texts alone. Calling this moves the game on by one frame.
        using var painter = new RecordingPainter();
        Frames(1);
        return painter.Texts.Select(t => t.text).ToList();
    }

    [Fact]
    public void TheAimDot_FollowsThePointerOnThePlanet_AndHidesInSpaceAndOverTheBar()
    {
        var marker = Component.FindObjectOfType<AimMarker>()!;
        var centre = new Vector2(640, 360);
        _input.MovePointer(centre);
        Frames(2);
        Assert.True(marker.shown, "over the planet the dot shows");
        // Measured from the world origin; the range rules out a dot left at the origin as well as
        // one far out in space.
        float radius = marker.transform.position.Length();
        Assert.InRange(radius, 5, 60);
        Click(centre);
        _input.MovePointer(new Vector2(15, 700));
        Frames(2);
        Assert.False(marker.shown, "in space the dot is gone, not left at the last hit");
        _input.MovePointer(new Vector2(640, 30));
        Frames(2);
        Assert.False(marker.shown, "over the weapon bar the dot is gone");
        // The pointer then returns to the centre, where the dot showed at the start, so the pause
        // is what has to hide it.
        GameManager.SetPause(true);
        _input.MovePointer(centre);
        Frames(2);
        Assert.False(marker.shown, "while paused the dot is gone");
        Assert.Equal(0, _runner.ExceptionCount);
    }

    [Fact]
    public void ShootingDownASatellite_PopsAPlusOne_WithAChime_ThatFades()
    {
        var camera = Camera.main!;
        // Z > 0 keeps only satellites in front of the camera. The margins keep the click on the
        // screen and below the weapon bar, which the aim test finds at y = 30. First throws when
        // no satellite qualifies.
        var target = Component.FindObjectsOfType<Destructible>()
            .Select(d => (d, screen: camera.WorldToScreenPoint(d.transform.position)))
            .First(t => t.screen.Z > 0 && t.screen.X is > 50 and < 1230 && t.screen.Y is > 80 and < 670);
        Click(new Vector2(target.screen.X, target.screen.Y));
        Frames(20);
        Assert.True(target.d.isDestroyed);
        Assert.Equal(1, Feedback.popupsShown);
        Assert.True(Feedback.killAudio!.isPlaying, "the kill chime plays");
        Assert.Contains("+1", DrawnTexts());
        // The popup is up 20 frames after the click and must be gone about 100 frames after it,
        // counting the one DrawnTexts ran.
        Frames(80);
        Assert.Equal(0, Feedback.popupsShown);
        Assert.DoesNotContain("+1", DrawnTexts());
    }

    // One row per switch: the key, the toast it shows, and the toast of switching it back.
    [Theory]
    [InlineData(KeyCode.M, Feedback.SoundOff, Feedback.SoundOn)]
    [InlineData(KeyCode.T, Feedback.SlowOn, Feedback.SlowOff)]
    public void Switching_ShowsAShortToast_AndSwitchingBackSaysSo(KeyCode key, string on, string off)
    {
        Assert.Null(Feedback.toast);
        Tap(key);
        Assert.Equal(on, Feedback.toast);
        Assert.Contains(on, DrawnTexts());
        // The same 150 frames must clear the toast in both rows, T's included, where game time
        // runs slowly meanwhile.
        Frames(150);
        Assert.Null(Feedback.toast);
        Assert.DoesNotContain(on, DrawnTexts());
        Tap(key);
        Assert.Equal(off, Feedback.toast);
    }

    [Fact]
    public void APressWhileTheWeaponReloads_GivesASoftClick_AHoldDoesNot()
    {
        var refused = Feedback.refusedAudio!;
        var centre = new Vector2(640, 360);
        Tap(KeyCode.Alpha3); // the strike reloads for a while
        _input.PressPointer(centre);
        Frames(1);
        // This press is accepted and starts the reload, so it must be silent.
        Assert.False(refused.isPlaying);
        _input.ReleasePointer();
        // Only five frames, so that the second press still falls within the reload.
        Frames(5);
        // The click is short: it is heard in the frame of the press.
        _input.PressPointer(centre);
        Frames(1);
        Assert.True(refused.isPlaying, "a refused press clicks");
        _input.ReleasePointer();
        // Lets the refused click end; otherwise the first check of the hold could find it still
        // playing.
        Frames(30);
        Tap(KeyCode.Alpha2); // the laser fires continuously: holding it is never refused
        _input.PressPointer(centre);
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            Assert.False(refused.isPlaying, $"frame {i} of the hold");
        }
        _input.ReleasePointer();
        Assert.Equal(0, _runner.ExceptionCount);
    }
}
