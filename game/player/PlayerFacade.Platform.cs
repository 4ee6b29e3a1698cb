using Engine;
using Engine.Composition;
using Engine.UI;

namespace Kestrune;

// What the facade needs of the engine: the primary pointer, the interface's hit test, the ray cast and the bus.
public partial class PlayerFacade
{
    SignalBus? _signalBus;

    public void Construct(Player player, SignalBus signalBus)
    {
        _player = player;
        _signalBus = signalBus;
    }

    static bool IsTouchOverUI() => EventSystem.IsPointerOverUI(0);

    static bool IsMouseOverUI() => EventSystem.IsPointerOverUI();

    /// <summary>Whether any interface element lies under the primary pointer.</summary>
    public bool IsPointerOverUIObject() => EventSystem.RaycastAll(PrimaryPointerPosition()).Count > 0;

    static Vector2 PrimaryPointerPosition() => Vector2.Zero;

    static bool PointerPressedThisFrame() => false;

    static bool PointerHeld() => false;

    static bool PointerReleasedThisFrame() => false;

    bool RaycastPointer(out Vector3 hit)
    {
        hit = default;
        return _player is null;
    }

    void FireSignal<T>(T signal) =>
        (_signalBus ?? throw new InvalidOperationException($"PlayerFacade on '{name}' was not injected with a signal bus")).Fire(signal);
}
