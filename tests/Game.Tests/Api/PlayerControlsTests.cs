/*
 * Tests the player's input actions and the manager that owns them. The first tests read the action
 * asset itself: names, bindings, schemes and enabled state. The callback test feeds scripted
 * pointer input through the input module into recording receivers, and the last one checks what
 * the manager writes to the shared gesture state.
 */
using Engine.Input;
using Kestrune;

namespace Game.Tests.Api;

public class PlayerControlsTests
{
    /// <summary>
    /// One counter serves all five callbacks, since the tests ask only whether a receiver was
    /// reached, not by which action.
    /// </summary>
    sealed class Recorder : IMainActions
    {
        public int Calls;
        public void OnFire(InputAction.CallbackContext context) => Calls++;
        public void OnPrimaryFingerPosition(InputAction.CallbackContext context) => Calls++;
        public void OnSecondaryFingerPosition(InputAction.CallbackContext context) => Calls++;
        public void OnSecondaryTouchedContact(InputAction.CallbackContext context) => Calls++;
        public void OnRotate(InputAction.CallbackContext context) => Calls++;
    }

    [Fact]
    public void Document_BuildsTheMainMapWithItsActionsBindingsAndSchemes()
    {
        using var controls = new PlayerControls();
        Assert.Equal("Player Controls", controls.asset.name);
        Assert.Equal(["Fire", "PrimaryFingerPosition", "SecondaryFingerPosition", "SecondaryTouchedContact", "Rotate"],
            controls.Select(a => a.name));
        // Bindings are listed in action order: two for Fire, two for the primary position, one
        // each for the second finger's position and contact, and two for Rotate.
        Assert.Equal(["<Mouse>/leftButton", "<Touchscreen>/Press", "<Touchscreen>/touch0/position", "<Mouse>/position",
            "<Touchscreen>/touch1/position", "<Touchscreen>/touch1/press", "<Touchscreen>/primaryTouch/delta", "<Mouse>/delta"],
            controls.bindings.Select(b => b.path));
        Assert.Equal(["Mouse", "Touch"], controls.controlSchemes.Select(s => s.name));
        Assert.Equal("Press", controls.Main.SecondaryTouchedContact.interactions);
        // The wrapper holds no map of its own: Get and the conversion both hand out the same
        // instance.
        Assert.Same(controls.Main.Get(), (InputActionMap)controls.Main);
    }

    [Fact]
    public void Actions_StartDisabled_AndEnableTogether()
    {
        using var controls = new PlayerControls();
        Assert.All(controls, a => Assert.False(a.enabled));
        controls.Enable();
        Assert.All(controls, a => Assert.True(a.enabled));
        Assert.True(controls.Main.enabled);
    }

    [Fact]
    public void Schemes_AreLookedUpOnceAndCached()
    {
        using var controls = new PlayerControls();
        // An index of -1 means not looked up yet. Reading each scheme property stores its position
        // in the scheme list, here 0 for Mouse and 1 for Touch.
        Assert.Equal((-1, -1), controls.SchemeIndexes);
        Assert.Equal("Mouse", controls.MouseScheme.name);
        Assert.Equal("Touch", controls.TouchScheme.bindingGroup);
        Assert.Equal((0, 1), controls.SchemeIndexes);
    }

    [Fact]
    public void SetCallbacks_ReplacesTheReceiver_AndNullDetaches()
    {
        using var h = new GameHarness();
        var script = new ScriptedInputSource();
        h.Runner.AddModule(new InputModule(script));
        using var controls = new PlayerControls();
        controls.Enable();
        var a = new Recorder();
        var b = new Recorder();
        var main = controls.Main;
        main.SetCallbacks(a);
        // The second call has to detach the first receiver, otherwise the click below would also
        // count in a.
        main.SetCallbacks(b);
        Click(h, script);
        Assert.Equal(0, a.Calls);
        // How many callbacks one click raises is not fixed here, so the count is kept and compared
        // after detaching.
        int bCalls = b.Calls;
        Assert.True(bCalls > 0);
        main.SetCallbacks(null);
        Click(h, script);
        Assert.Equal(bCalls, b.Calls);
        Assert.Equal(0, a.Calls);
    }

    /// <summary>
    /// Frames run after both the press and the release, so that the input module processes the two
    /// as separate changes.
    /// </summary>
    static void Click(GameHarness h, ScriptedInputSource script)
    {
        script.PressPointer(new Vector2(100, 100));
        h.Frames(2);
        script.ReleasePointer();
        h.Frames(2);
    }

    [Fact]
    public void Manager_LogsInit_AndLeavesTheGestureStateUntouched()
    {
        using var h = new GameHarness();
        var state = new PlayerInputState();
        var manager = new PlayerInputManager(state, GameContainer.WithSignals().Resolve<Engine.Composition.SignalBus>());
        manager.Initialize();
        manager.Tick();
        Assert.Equal(["[Input] INIT"], h.Logs.Lines(Engine.LogLevel.Info));
        // Initialize and Tick leave the action map disabled, so no input can have altered the
        // state checked next.
        Assert.False(manager.Controls.Main.enabled);
        Assert.Equal((false, Vector2.Zero, Vector2.Zero, Vector2.Zero, false),
            (state.IsSecondContact, state.PrimaryPosition, state.SecondaryPosition, state.Rotate, state.IsFiring));
        // Called directly rather than through input, as the map is disabled; each call just flips
        // the contact flag in the shared state.
        manager.SecondContactStart();
        Assert.True(state.IsSecondContact);
        manager.SecondContactEnd();
        Assert.False(state.IsSecondContact);
    }
}
