using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The white aim dot: it sits where the pointer meets the planet and shows only while it does, so it is never
/// left at an old hit or floating in space once the planet is gone. Hidden over the interface and while the
/// game is paused; on a touch screen, only while a finger is down. The dot is only shown here: where shots go
/// is still the player's aim point. World frame. Main thread.
/// </summary>
public class AimMarker : Component
{
    // The ray is cast again only when the pointer or the camera moved, or every few frames for a planet that
    // changed under a still pointer: a cast costs a search of the planet's colliders.
    const int RecastFrames = 8;
    Player? _player;
    MeshRenderer? _renderer;
    Vector2 _lastPointer = new(float.NaN, float.NaN);
    Vector3 _lastEye;
    Quaternion _lastLook;
    int _framesSinceCast;
    bool _lastOver;
    Vector3 _lastPoint;

    public void Construct(Player player) => _player = player;

    /// <summary>Whether the dot is drawn this frame.</summary>
    public bool shown => _renderer is { enabled: true };

    protected override void OnStart() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnLateFrame()
    {
        if (_renderer is null) return;
        bool over = TryPointerOnPlanet(out var point);
        if (over) transform.position = point;
        if (_renderer.enabled != over) _renderer.enabled = over;
    }

    bool TryPointerOnPlanet(out Vector3 point)
    {
        point = default;
        if (_player is null || GameManager.IsPause()) return false;
        var planet = _player.Planet;
        if (planet is null || planet.isDestroyed || !planet.activeInHierarchy) return false;
        Vector2 pointer;
        if (Input.touchCount > 0) pointer = Input.GetTouch(0).position;
        else if (Input.mousePresent) pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        else return false;
        if (EventSystem.IsOverUI(pointer)) return false;
        var camera = _player.Camera;
        if (camera is null || camera.isDestroyed) return false;
        var eye = camera.transform.position;
        var look = camera.transform.rotation;
        if (pointer == _lastPointer && eye == _lastEye && look == _lastLook && ++_framesSinceCast < RecastFrames)
        {
            point = _lastPoint;
            return _lastOver;
        }
        (_lastPointer, _lastEye, _lastLook, _framesSinceCast) = (pointer, eye, look, 0);
        _lastOver = Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit) && hit.transform.IsChildOf(planet.transform);
        _lastPoint = _lastOver ? hit.point : default;
        point = _lastPoint;
        return _lastOver;
    }
}
