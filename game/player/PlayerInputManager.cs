using Engine.Composition;

namespace Kestrune;

/// <summary>
/// Owner of the game's action set in a game scene, created eagerly by the container. The actions stay disabled:
/// on the game screen the gesture layer on the camera does orbit and zoom. Main thread.
/// </summary>
public class PlayerInputManager : IFrameTickable, IInitializable, IDisposable
{
    readonly PlayerControls _playerControls;
    readonly PlayerInputState _inputState;
    readonly SignalBus _signalBus;

    public PlayerInputManager(PlayerInputState inputState, SignalBus signalBus)
    {
        _inputState = inputState;
        _signalBus = signalBus;
        _playerControls = new PlayerControls();
    }

    public PlayerControls Controls => _playerControls;
    public SignalBus SignalBus => _signalBus;

    public void Initialize() => D.Log("INIT", D.Category.Input, false);

    public void Tick() { }

    // The controls outlive the manager's container on purpose: they own nothing that needs releasing.
    public void Dispose() { }

    public void SecondContactStart() => _inputState.IsSecondContact = true;

    public void SecondContactEnd() => _inputState.IsSecondContact = false;
}
