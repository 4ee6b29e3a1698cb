using Engine;

namespace Kestrune;

// What the facade needs of the engine: the primary pointer, the interface's hit test, the ray cast and the bus.
public partial class PlayerFacade
{
    object? _signalBus;

    public void Construct(Player player, object signalBus)
    {
        _player = player;
        _signalBus = signalBus;
    }

    static bool IsTouchOverUI() => false;

    static bool IsMouseOverUI() => false;

    public bool IsPointerOverUIObject() => false;

    static bool PointerPressedThisFrame() => false;

    static bool PointerHeld() => false;

    static bool PointerReleasedThisFrame() => false;

    bool RaycastPointer(out Vector3 hit)
    {
        hit = default;
        return _player is null;
    }

    void FireSignal<T>(T signal) => Log.Info($"{_signalBus} {signal}");
}
