/*
 * Tests the player's state machine, the orbit and pinch gestures of its active state, and the
 * player's own rotation and weapon origin. Rig wires real objects together: the test writes
 * gestures to the shared input state, a Tick passes them to the active state, and the result is
 * read from the pivot or camera transform. The transition test swaps in recording states instead.
 */
using Engine;
using Kestrune;

namespace Game.Tests.Api;

public class PlayerStateMachineTests
{
    sealed class Rig
    {
        public readonly SceneObject Pivot = new("Pivot");
        public readonly SceneObject Camera = new("Camera");
        public readonly SceneObject Planet = new("Planet");
        public readonly PlayerInputState Input = new();
        public readonly Player Player;
        public readonly PlayerStateManager Machine = new();
        public readonly PlayerStateActive Active;

        /// <summary>
        /// Construct must come before Initialize, because Initialize enters the active state that
        /// Construct hands over. The camera starts on the z axis unrotated, so its forward
        /// direction is +z.
        /// </summary>
        public Rig(float cameraZ = 100)
        {
            Camera.transform.position = new Vector3(0, 0, cameraZ);
            var cam = Camera.AddComponent<Engine.Rendering.Camera>();
            Player = new Player(Pivot.transform, cam, Planet, null, new SceneObject("Aim").transform, null, null);
            Active = new PlayerStateActive(Player, Machine, Input);
            Machine.Construct(Player, Input, null!, new PlayerStateIdle(Player), Active);
            Machine.Initialize();
        }
    }

    sealed class CountingState : IPlayerState
    {
        public readonly List<string> Calls = new();
        public void EnterState() => Calls.Add("enter");
        public void ExitState() => Calls.Add("exit");
        public void Update() => Calls.Add("update");
        public void FixedUpdate() => Calls.Add("fixed");
    }

    [Fact]
    public void ChangeState_SameStateTwice_EntersOnce_AndSwitchingExitsFirst()
    {
        var idle = new CountingState();
        var active = new CountingState();
        var m = new PlayerStateManager();
        var log = new List<string>();
        m.Construct(null!, new PlayerInputState(), null!, null!, null!);
        // The private list is replaced through reflection so that the recording states receive the
        // calls. Its order has to match the PlayerStates values, which pick the entry: idle first,
        // then active.
        typeof(PlayerStateManager).GetField("_states", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(m, new List<IPlayerState> { idle, active });
        Assert.Equal(PlayerStates.Idle, m.CurrentState);
        m.ChangeState(PlayerStates.Active);
        // Changing to the current state does nothing, so active records a single "enter".
        m.ChangeState(PlayerStates.Active);
        m.Tick();
        m.ChangeState(PlayerStates.Idle);
        Assert.Equal(["enter", "update", "exit"], active.Calls);
        // No "exit" here: Idle is only the starting value of CurrentState and was not entered
        // before the first change, so leaving it calls nothing.
        Assert.Equal(["enter"], idle.Calls);
        Assert.Equal(PlayerStates.Idle, m.CurrentState);
    }

    [Fact]
    public void Initialize_EntersActive()
    {
        var rig = new Rig();
        Assert.Equal(PlayerStates.Active, rig.Machine.CurrentState);
    }

    /// <summary>
    /// The axes cross over: horizontal drag turns the pivot about y and vertical drag about x, at
    /// 0.33 degrees a pixel, so 10 pixels give 3.3.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 3.3f)]
    [InlineData(0, 10, 3.3f, 0)]
    [InlineData(0, 0, 0, 0)]
    public void Drag_OrbitsPivot_ThirdOfADegreePerPixel(float dx, float dy, float pitch, float yaw)
    {
        var rig = new Rig();
        rig.Input.Rotate = new Vector2(dx, dy);
        rig.Machine.Tick();
        var e = rig.Pivot.transform.eulerAngles;
        Assert.Equal(pitch, e.X, 3);
        Assert.Equal(yaw, e.Y, 3);
        Assert.Equal(0, e.Z, 3);
    }

    [Fact]
    public void Drag_WithSecondContact_DoesNotOrbit()
    {
        var rig = new Rig();
        // A second finger switches the gesture from orbit to pinch, so the drag delta must not
        // reach the pivot.
        rig.Input.IsSecondContact = true;
        rig.Input.Rotate = new Vector2(10, 10);
        rig.Machine.Tick();
        Assert.Equal(Quaternion.Identity, rig.Pivot.transform.rotation);
    }

    /// <summary>
    /// The step is a fixed 3 units whatever the change in finger distance. Spreading from 10 to 20
    /// moves z from 100 to 103, and from 159 it stops at 160; closing moves 100 to 97, and 60
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 20, 103)]
    [InlineData(159, 10, 20, 160)]
    [InlineData(100, 20, 10, 97)]
    [InlineData(60, 20, 10, 60)]
    [InlineData(100, 20, 20, 100)]
    public void Pinch_StepsCameraAlongForward_ClampedTo60And160(float z, float before, float now, float expectedZ)
    {
        using var logs = new MemoryLogSink();
        var rig = new Rig(z);
        // Presets the distance of the preceding tick. The first finger sits at the origin, so the
        // current distance equals the second finger's x.
        rig.Active.previousDistance = before;
        rig.Input.IsSecondContact = true;
        rig.Input.PrimaryPosition = Vector2.Zero;
        rig.Input.SecondaryPosition = new Vector2(now, 0);
        rig.Machine.Tick();
        Assert.Equal(expectedZ, rig.Camera.transform.position.Z, 4);
        // The new distance is stored so that the next tick compares against it.
        Assert.Equal(now, rig.Active.previousDistance);
        Assert.Contains(logs.Lines(LogLevel.Info), l => l.StartsWith("ZOOM DISTANCE! " + now, StringComparison.Ordinal));
    }

    [Fact]
    public void Pinch_AtConstantDistance_NeitherMovesNorTurnsCamera()
    {
        var rig = new Rig();
        // Placed off the camera's axis, so that turning towards the planet would show up as a
        // changed rotation.
        rig.Planet.transform.position = new Vector3(5, 0, 0);
        rig.Active.previousDistance = 10;
        rig.Input.IsSecondContact = true;
        rig.Input.SecondaryPosition = new Vector2(10, 0);
        rig.Machine.Tick();
        Assert.Equal(Quaternion.Identity, rig.Camera.transform.rotation);
        Assert.Equal(100, rig.Camera.transform.position.Z);
    }

    [Fact]
    public void Rotate_IgnoresRollAndKeepsNone()
    {
        var rig = new Rig();
        rig.Player.Rotate(new Vector3(10, 20, 30));
        var e = rig.Pivot.transform.eulerAngles;
        Assert.Equal(10, e.X, 3);
        Assert.Equal(20, e.Y, 3);
        Assert.Equal(0, e.Z, 3);
        for (int i = 0; i < 20; i++) rig.Player.Rotate(new Vector3(7, 13, 0));
        // A tiny negative roll reads as nearly 360 degrees, so the smaller of z and 360 - z
        // measures the distance from zero: 359.995 counts as 0.005.
        Assert.True(MathF.Min(rig.Pivot.transform.eulerAngles.Z, 360 - rig.Pivot.transform.eulerAngles.Z) < 0.01f);
    }

    [Fact]
    public void WeaponStart_IsFiveUnitsBelowTheCamera()
    {
        var rig = new Rig();
        // A turn about the y axis leaves the downward direction as it was, so the expected offset
        // stays (0, -5, 0).
        rig.Camera.transform.rotation = Transform.Euler(0, 90, 0);
        var start = rig.Player.WeaponStart;
        Assert.Equal(new Vector3(0, -5, 100), start);
    }
}
