namespace Kestrune;

/// <summary>
/// Handler of the fire-signal routes: moves the aim marker to the touched point and asks the weapon manager to
/// shoot, or to stop a continuous shot. Each route creates its own handler on its first delivery. Main thread.
/// </summary>
public class PlayerShootHandler
{
    const float OriginSquared = 1e-10f;

    readonly Player _player;

    public PlayerShootHandler(PlayerInputState inputState, Player player) => _player = player;

    public void OnFire(PlayerFireSignal fireSignal)
    {
        if (fireSignal.WorldPosition.LengthSquared() < OriginSquared) return;
        _player.Aim.position = fireSignal.WorldPosition;
        _player.Weapons!.Shoot();
    }

    public void OnFireStop() => _player.Weapons!.StopShoot();
}
