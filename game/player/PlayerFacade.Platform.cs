using Engine;
using Engine.Composition;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

// What the facade needs of the engine: the primary pointer, the interface's hit test, the ray cast and the bus.
public partial class PlayerFacade
{
    public void Construct(Player player, SignalBus signalBus)
    {
        _player = player;
        _signalBus = signalBus;
    }

    static bool IsTouchOverUI() => EventSystem.IsPointerOverUI(0);

    static bool IsMouseOverUI() => EventSystem.IsPointerOverUI();

    /// <summary>Whether any interface element lies under the primary pointer.</summary>
    public bool IsPointerOverUIObject() => EventSystem.IsOverUI(PrimaryPointerPosition());

    // The primary pointer is the first touch; on desktop the left mouse button stands in for it.
    static bool TryPrimaryTouch(out Touch touch)
    {
        touch = Input.touchCount > 0 ? Input.GetTouch(0) : default;
        return Input.touchCount > 0;
    }

    static Vector2 PrimaryPointerPosition() =>
        TryPrimaryTouch(out var touch) ? touch.position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    static bool PointerPressedThisFrame() => TryPrimaryTouch(out var t) && t.phase == TouchPhase.Began;

    static bool PointerHeld() => TryPrimaryTouch(out var t) && t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    static bool PointerReleasedThisFrame() => TryPrimaryTouch(out var t) && t.phase is (TouchPhase.Ended or TouchPhase.Canceled);

    /// <summary>Casts from the main camera through the primary pointer against every collider; world frame.</summary>
    static bool RaycastPointer(out Vector3 point)
    {
        point = default;
        var camera = Camera.main;
        if (camera is null || !Physics.Raycast(camera.ScreenPointToRay(PrimaryPointerPosition()), out var hit)) return false;
        point = hit.point;
        return true;
    }

    void FireSignal<T>(T signal) =>
        (_signalBus ?? throw new InvalidOperationException($"PlayerFacade on '{name}' was not injected with a signal bus")).Fire(signal);
}
