/*
 * Steers the game through a scripted gamepad and reads the outcome from GamepadPlay, the Stats
 * counters and scene objects. The constructor lets the scene run for ten frames, connects the
 * gamepad and gives it one frame to be noticed. Sticks and triggers keep their value until set
 * again, so a test moves one, runs frames and then returns it to zero; Press does the same for a
 * button within two frames.
 */
using Engine;
using Engine.Input;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>The rocky planet played with a scripted gamepad: aim, fire, orbit, weapons, pause and the menus.</summary>
public sealed class GamepadSceneTests : IDisposable
{
    readonly PlanetPlay _play = new();
    ScriptedInputSource _input => _play.Input;

    public GamepadSceneTests()
    {
        Frames(10);
        _input.ConnectGamepad();
        Frames(1);
    }

    public void Dispose() => _play.Dispose();

    void Frames(int n) => _play.Frames(n);

    /// <summary>
    /// One frame down and one frame up, so two presses of the same button in a row are seen as two
    /// and not as one long hold.
    /// </summary>
    void Press(GamepadButton button)
    {
        _input.PressGamepadButton(button);
        Frames(1);
        _input.ReleaseGamepadButton(button);
        Frames(1);
    }

    static GamepadPlay Pad => SceneObject.FindObjectOfType<GamepadPlay>()!;
    static string? FocusedName => Pad.Focused?.sceneObject.name;

    [Fact]
    public void LeftStickMovesTheAim_AndTheTriggerFiresThere()
    {
        var start = Pad.AimPoint;
        Assert.Equal(new Vector2(640, 360), start);
        _input.MoveGamepadStick(right: false, new Vector2(1, 0));
        Frames(12);
        _input.MoveGamepadStick(right: false, Vector2.Zero);
        Frames(1);
        // Twelve frames at full deflection may move the aim by 5 to just under 12 pixels a frame;
        // the next check keeps the other axis still.
        Assert.InRange(Pad.AimPoint.X - start.X, 60, 140);
        Assert.Equal(start.Y, Pad.AimPoint.Y, 1);
        double before = Stats.Get("weapons.accepted");
        _input.PullGamepadTrigger(right: true, 1);
        Frames(30);
        _input.PullGamepadTrigger(right: true, 0);
        Frames(2);
        Assert.True(Stats.Get("weapons.accepted") > before, "the trigger fired no shot");
        // Projects the world position being aimed at back onto the screen: it must lie within four
        // pixels of the gamepad's aim point, which shows that the shot goes where the stick
        // points.
        var aim = SceneObject.Find("Aim")!.transform.position;
        var camera = Engine.Rendering.Camera.main!;
        var onScreen = camera.WorldToScreenPoint(aim);
        Assert.InRange(onScreen.X, Pad.AimPoint.X - 4, Pad.AimPoint.X + 4);
        Assert.Equal(0, _play.Runner.ExceptionCount);
    }

    [Fact]
    public void RightStickOrbitsTheCamera_AndBumpersStepTheWeapons()
    {
        var pivot = SceneObject.Find("Pivot")!.transform;
        var before = pivot.rotation;
        _input.MoveGamepadStick(right: true, new Vector2(1, 0));
        Frames(20);
        _input.MoveGamepadStick(right: true, Vector2.Zero);
        Frames(1);
        // The dot product is the cosine of half the angle, so below 0.999 asks for a turn of at
        // least about 5 degrees.
        Assert.True(Quaternion.Dot(before, pivot.rotation) < 0.999f, "the right stick did not turn the camera");
        Press(GamepadButton.RightShoulder);
        Assert.Equal(1, Stats.Get("weapons.index"));
        Press(GamepadButton.LeftShoulder);
        Press(GamepadButton.LeftShoulder);
        // From index 1 the first step back reaches 0 and the second wraps round to the last
        // weapon.
        Assert.Equal(Stats.Get("weapons.count") - 1, Stats.Get("weapons.index"));
    }

    [Fact]
    public void StartPauses_TheFocusMovesBetweenTheMenuButtons_AndFaceButtonsPressAndGoBack()
    {
        Press(GamepadButton.Start);
        Assert.Equal(1, Stats.Get("ui.menu"));
        Assert.Equal("ContinueButton", FocusedName);
        Assert.True(Pad.Focused!.isFocused);
        Press(GamepadButton.DpadDown);
        Assert.Equal("RestartButton", FocusedName);
        Press(GamepadButton.DpadUp);
        Assert.Equal("ContinueButton", FocusedName);
        Press(GamepadButton.South);
        Assert.Equal(0, Stats.Get("ui.menu"));
        Assert.False(GameManager.IsPause());

        Press(GamepadButton.Start);
        // The same step as with the D-pad, now by stick, where a negative y is down. One frame of
        // deflection moves the focus by one button.
        _input.MoveGamepadStick(right: false, new Vector2(0, -1));
        Frames(1);
        _input.MoveGamepadStick(right: false, Vector2.Zero);
        Frames(1);
        // PlanetsButton has to be reachable from here by going down, as the loop that follows ends
        // only on it.
        Assert.Equal("RestartButton", FocusedName);
        while (FocusedName != "PlanetsButton") Press(GamepadButton.DpadDown);
        Press(GamepadButton.South);
        Assert.Equal(1, Stats.Get("ui.planetList"));
        // East backs out of the planet list, undoing what South opened.
        Press(GamepadButton.East);
        Assert.Equal(0, Stats.Get("ui.planetList"));
        Assert.Equal(0, _play.Runner.ExceptionCount);
    }

    [Fact]
    public void PullingTheGamepadOut_RemovesIt_AndPluggingItInAgainWorks()
    {
        Assert.NotNull(Gamepad.current);
        _input.DisconnectGamepad();
        Frames(1);
        Assert.Null(Gamepad.current);
        // There is no ConnectGamepad call here: a button press on the scripted source is enough to
        // bring the gamepad back, and that same press must already open the menu.
        _input.PressGamepadButton(GamepadButton.Start);
        Frames(1);
        Assert.NotNull(Gamepad.current);
        Assert.Equal(1, Stats.Get("ui.menu"));
    }
}
