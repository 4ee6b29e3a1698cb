/*
 * Each tick turns the shared gesture record into an orbit or a zoom step, never both, since
 * IsSecondContact lets only one detector past its first check. The record is read but not cleared,
 * so an unchanged drag turns the player again on every tick. Zoom depends on the spread remembered
 * from the previous two-finger tick.
 */
using Engine;

namespace Kestrune;

/// <summary>
/// The playing state: a one-finger drag orbits the pivot, a two-finger spread or pinch steps the camera along
/// the world's forward axis between fixed limits. Main thread, from the machine's per-frame tick.
/// </summary>
public class PlayerStateActive : IPlayerState
{
    const float DegreesPerPixel = 0.33f;
    const float ZoomStep = 3f;
    const float NearestZ = 60f;
    const float FarthestZ = 160f;

    readonly PlayerStateManager _stateManager;
    readonly PlayerInputState _inputState;
    readonly Player _player;
    public float previousDistance;

    public PlayerStateActive(Player player, PlayerStateManager stateManager, PlayerInputState inputState)
    {
        _player = player;
        _stateManager = stateManager;
        _inputState = inputState;
    }

    public PlayerStateManager StateManager => _stateManager;

    public void EnterState() { }
    public void ExitState() { }
    public void FixedUpdate() { }

    public void Update()
    {
        DetectRotate();
        DetectZoom();
    }

    void DetectRotate()
    {
        if (_inputState.IsSecondContact) return;
        // The axes swap: a drag of (10, 0) pixels becomes a turn of (0, 3.3, 0), so sideways
        // movement rotates about Y.
        var r = _inputState.Rotate * DegreesPerPixel;
        if (r.X == 0 && r.Y == 0) return;
        _player.Rotate(new Vector3(r.Y, r.X, 0));
    }

    void DetectZoom()
    {
        if (!_inputState.IsSecondContact) return;
        var p = _inputState.PrimaryPosition;
        var s = _inputState.SecondaryPosition;
        float d = Vector2.Distance(p, s);
        Log.Info("ZOOM DISTANCE! " + d + " P=" + p + " !S=" + s);
        // Only the direction of change counts: a spread going from 200 to 210 pixels steps +3, and
        // one to 201 does the same.
        if (d != previousDistance) StepCamera(d > previousDistance ? ZoomStep : -ZoomStep);
        previousDistance = d;
    }

    void StepCamera(float step)
    {
        var next = _player.CameraPosition + step * Vector3.UnitZ;
        // Z alone is limited, so a step from 159 stops at 160.
        next.Z = Maths.Clamp(next.Z, NearestZ, FarthestZ);
        _player.CameraPosition = next;
        _player.LookAtPlanet();
    }
}
