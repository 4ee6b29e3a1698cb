/*
 * Construct has to run before Initialize, because ChangeState looks the handler up in the list
 * Construct fills, and that list starts empty. After that, Tick passes each frame to the current
 * handler's Update. Physics ticks are not passed on to the states.
 */
using Engine.Composition;

namespace Kestrune;

/// <summary>
/// The player's two-state machine, ticked by the container each frame. It enters the active state when the
/// container initialises it and stays there. Main thread.
/// </summary>
public class PlayerStateManager : IFrameTickable, IPhysicsTickable, IInitializable, ILateDisposable
{
    IPlayerState? _currentStateHandler;
    PlayerStates _currentState;
    Player? _player;
    List<IPlayerState> _states = new();
    PlayerInputState? _inputState;
    SignalBus? _signalBus;

    public void Construct(Player player, PlayerInputState inputState, SignalBus signalBus, PlayerStateIdle idle, PlayerStateActive active)
    {
        _player = player;
        _inputState = inputState;
        _signalBus = signalBus;
        // The order must match the PlayerStates values: idle at 0, active at 1.
        _states = [idle, active];
    }

    public PlayerStates CurrentState => _currentState;
    public PlayerInputState? InputState => _inputState;
    public Player? Player => _player;
    public SignalBus? SignalBus => _signalBus;

    public void Initialize() => ChangeState(PlayerStates.Active);

    public void ChangeState(PlayerStates state)
    {
        // _currentState starts as Idle with no handler, so the null check lets a first change to
        // Idle still enter that state.
        if (state == _currentState && _currentStateHandler is not null) return;
        _currentState = state;
        _currentStateHandler?.ExitState();
        _currentStateHandler = _states[(int)state];
        _currentStateHandler.EnterState();
    }

    public void Tick() => _currentStateHandler?.Update();

    public void FixedTick() { }

    public void LateDispose() { }
}
