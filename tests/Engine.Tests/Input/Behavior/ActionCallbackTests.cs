/*
 * Plays scripted mouse and touch input against the game's action document and checks callbacks,
 * phases and values. A test gets an action, subscribes, enables it, queues input on the harness's
 * Script and calls Step, which runs the frames in which the actions see that input. Subscribing
 * comes before the input, because a callback that was missed is not repeated. Expected lists hold
 * all calls so far, so they also catch extra ones.
 */
namespace Engine.Tests.Input.Behavior;

using Engine.Input;

public class ActionCallbackTests
{
    static readonly Vector2 Centre = new(400, 300);

    /// <summary>
    /// Logs each callback with the value its context reads at that moment, for example "started 1"
    /// on a press and "canceled 0" on a release. The returned list keeps growing as frames run. It
    /// reads a float, so it suits button actions and not the Vector2 ones.
    /// </summary>
    static List<string> Record(InputAction action)
    {
        var calls = new List<string>();
        action.started += c => calls.Add($"started {c.ReadValue<float>()}");
        action.performed += c => calls.Add($"performed {c.ReadValue<float>()}");
        action.canceled += c => calls.Add($"canceled {c.ReadValue<float>()}");
        return calls;
    }

    [Fact]
    public void ButtonAction_MousePressAndRelease_CallsStartedPerformedCanceledInOrder()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        var calls = Record(fire);
        asset.Enable();
        input.Script.PressPointer(Centre);
        input.Step();
        // One frame carries a press through both started and performed.
        Assert.Equal(["started 1", "performed 1"], calls);
        Assert.True(fire.WasPressedThisFrame() && fire.triggered && fire.IsPressed());
        Assert.Equal(InputActionPhase.Performed, fire.phase);
        // Holding the button for three more frames must add no calls, and triggered is true just
        // for the frame of the press.
        input.Step(3);
        Assert.False(fire.triggered);
        Assert.Equal(2, calls.Count);
        input.Script.ReleasePointer();
        input.Step();
        Assert.Equal(["started 1", "performed 1", "canceled 0"], calls);
        Assert.True(fire.WasReleasedThisFrame());
        // A released action goes back to Waiting, not to Disabled, since it is still enabled.
        Assert.Equal(InputActionPhase.Waiting, fire.phase);
    }

    [Fact]
    public void PressInteraction_TouchSecondFinger_StartsAndCancelsTheContact()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var contact = asset.FindAction("SecondaryTouchedContact")!;
        var second = asset.FindAction("SecondaryFingerPosition")!;
        var calls = Record(contact);
        asset.Enable();
        input.Script.TouchDown(0, new Vector2(100, 100));
        input.Step();
        // The contact is bound to the second finger, so the first touch alone must leave it
        // silent.
        Assert.Empty(calls);
        input.Script.TouchDown(1, new Vector2(300, 200));
        input.Step();
        Assert.Equal(["started 1", "performed 1"], calls);
        Assert.Equal(new Vector2(300, 200), second.ReadValue<Vector2>());
        // Moving the finger changes the position but must not start the contact again; the full
        // list checked after the release proves it.
        input.Script.TouchMove(1, new Vector2(350, 250));
        input.Step();
        Assert.Equal(new Vector2(350, 250), second.ReadValue<Vector2>());
        input.Script.TouchUp(1);
        input.Step();
        Assert.Equal(["started 1", "performed 1", "canceled 0"], calls);
    }

    [Fact]
    public void GameDocument_MouseInput_DrivesFirePositionAndRotate()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        asset.Enable();
        var position = asset.FindAction("PrimaryFingerPosition")!;
        var rotate = asset.FindAction("Rotate")!;
        var rotations = new List<Vector2>();
        rotate.performed += c => rotations.Add(c.ReadValue<Vector2>());
        input.Script.PressPointer(new Vector2(200, 100));
        input.Step();
        Assert.Equal(new Vector2(200, 100), position.ReadValue<Vector2>());
        Assert.True(asset.FindAction("Fire")!.IsPressed());
        input.Script.MovePointer(new Vector2(230, 90));
        input.Step();
        // Rotate reads the pointer's movement in this frame, not its place: (230 - 200, 90 - 100)
        // = (30, -10).
        Assert.Equal(new Vector2(30, -10), rotate.ReadValue<Vector2>());
        Assert.Equal(new Vector2(230, 90), position.ReadValue<Vector2>());
        // A frame without movement brings the delta back to zero and the action to Waiting, while
        // the position action keeps its last value.
        input.Step();
        Assert.Equal(Vector2.Zero, rotate.ReadValue<Vector2>());
        // Asks only that the movement was reported, leaving room for other performed calls.
        Assert.Contains(new Vector2(30, -10), rotations);
        Assert.Equal(InputActionPhase.Waiting, rotate.phase);
    }

    [Fact]
    public void GameDocument_TouchInput_DrivesFirePositionAndRotate()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        // With this mask the asset's mouse bindings are ignored, so the press below must not fire
        // although Fire has a mouse binding too.
        asset.bindingMask = InputBinding.MaskByGroup("Touch");
        asset.Enable();
        var fire = asset.FindAction("Fire")!;
        var fired = Record(fire);
        input.Script.PressPointer(Centre);
        input.Step();
        Assert.Empty(fired);
        // The mouse is let go before the touch begins, so the calls that follow can come only from
        // the finger.
        input.Script.ReleasePointer();
        input.Script.TouchDown(0, new Vector2(50, 60));
        input.Step();
        Assert.Equal(["started 1", "performed 1"], fired);
        Assert.Equal(new Vector2(50, 60), asset.FindAction("PrimaryFingerPosition")!.ReadValue<Vector2>());
        input.Script.TouchMove(0, new Vector2(70, 65));
        input.Step();
        // The finger went from (50, 60) to (70, 65), a movement of (20, 5).
        Assert.Equal(new Vector2(20, 5), asset.FindAction("Rotate")!.ReadValue<Vector2>());
        input.Script.TouchUp(0);
        input.Step();
        // Looks at the last call alone: lifting the finger has to end the press.
        Assert.Equal("canceled 0", fired[^1]);
    }

    [Fact]
    public void Disable_WhileHeld_CancelsAndStopsCallbacks()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        var calls = Record(fire);
        fire.Enable();
        input.Script.PressPointer(Centre);
        input.Step();
        // Disabling cancels a press in progress at once, without another Step, so code that waits
        // for canceled is not left hanging.
        fire.Disable();
        // The button is still held while the action cancels, so the context still reads it.
        Assert.Equal(["started 1", "performed 1", "canceled 1"], calls);
        input.Script.ReleasePointer();
        input.Step();
        input.Script.PressPointer(Centre);
        input.Step();
        // A release and a whole new press add nothing to the three calls, and the value below
        // reads 0 although the button is down again.
        Assert.Equal(3, calls.Count);
        Assert.Equal(0f, fire.ReadValue<float>());
    }

    [Fact]
    public void ButtonHeldBeforeEnable_WithoutInitialStateCheck_WaitsForANewPress()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        var calls = Record(fire);
        // Pressed while the action is still disabled. Fire has no initial state check, so enabling
        // it must not treat the held button as a press.
        input.Script.PressPointer(Centre);
        input.Step();
        fire.Enable();
        input.Step(2);
        Assert.Empty(calls);
        // Only a release followed by a new press, both seen while enabled, starts the action.
        input.Script.ReleasePointer();
        input.Step();
        input.Script.PressPointer(Centre);
        input.Step();
        Assert.Equal(["started 1", "performed 1"], calls);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndTheNextHandlerStillRuns()
    {
        // Declared first so that it is already listening when the callback fails, and disposed
        // last.
        using var log = new MemoryLogSink();
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var fire = asset.FindAction("Fire")!;
        bool reached = false;
        // Invoking a multicast delegate as a whole stops at the first exception, so the second
        // handler is reached only if the handlers are called one by one, each with its own catch.
        fire.performed += _ => throw new InvalidOperationException("broken handler");
        fire.performed += _ => reached = true;
        fire.Enable();
        input.Script.PressPointer(Centre);
        input.Step();
        Assert.True(reached);
        Assert.True(log.Contains("performed callback of input action 'Main/Fire': broken handler"));
    }

    [Fact]
    public void ReadValue_OfTheWrongType_ThrowsNamingActionAndControl()
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var rotate = asset.FindAction("Rotate")!;
        rotate.Enable();
        input.Step();
        // Rotate holds a Vector2. Asking for a float must throw instead of converting, and the
        // message gives the action as map/name so that the wrong call can be found.
        var e = Assert.Throws<InvalidOperationException>(() => rotate.ReadValue<float>());
        Assert.Contains("Main/Rotate", e.Message);
    }

    // The sandbox digs where Fire's callback reads the primary finger: the very first press read (0, 0), the
    // position's driver left over from an evaluation while every binding was idle.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AFireCallback_ReadsThePointersPosition_FromTheVeryFirstPress(int presses)
    {
        using var input = new InputHarness();
        using var asset = InputActionAsset.FromJson(PlayerControlsDocument.Json);
        var seen = new List<Vector2>();
        var position = asset.FindAction("PrimaryFingerPosition")!;
        // The callback of one action reads another, so the position must already be up to date for
        // the frame when Fire performs.
        asset.FindAction("Fire")!.performed += _ => seen.Add(position.ReadValue<Vector2>());
        asset.Enable();
        // Two idle frames first, so that the bindings are evaluated with nothing pressed before
        // the first press arrives.
        input.Step(2);
        for (int i = 0; i < presses; i++)
        {
            // The place shifts with each press, x 300, 350, 400, so a position left over from the
            // press before would not match.
            var at = new Vector2(300 + 50 * i, 200);
            input.Script.PressPointer(at);
            input.Step();
            input.Script.ReleasePointer();
            input.Step();
            Assert.Equal(at, seen[^1]);
        }
        // Exactly one performed call for each press.
        Assert.Equal(presses, seen.Count);
    }
}
