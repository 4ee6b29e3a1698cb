using Engine;

namespace Kestrune;

/// <summary>
/// Game flow of a planet scene, and owner of the process-wide game state: the game timer, the pause and mute
/// flags and the live manager <see cref="gm"/>. The statics survive scene loads; the instance dies with its
/// scene. Main thread.
/// </summary>
public partial class GameManager : Component
{
    static float _timer;
    public static bool isPause;
    public static bool isMuted;
    public static GameManager? gm;

    AnalyticsManager? _analytics;
    WeaponManager? _weaponManager;

    /// <summary>Seconds of scaled game time summed frame by frame; stands still while paused.</summary>
    public static float timer => _timer;

    public static void SetPause(bool state)
    {
        isPause = state;
        Time.timeScale = state ? 0 : 1;
    }

    public static bool IsPause() => isPause;

    public static bool IsMuted() => isMuted;

    public void Init(AnalyticsManager analyticsManager, WeaponManager weaponManager)
    {
        _analytics = analyticsManager;
        _weaponManager = weaponManager;
        if (!IsAlive(gm)) gm = this;
        var scene = sceneObject.scene ?? throw new InvalidOperationException($"the game manager '{name}' is not in a scene");
        Stats.PublishFor(scene, "game.timer", () => _timer);
        Stats.PublishFor(scene, "game.paused", () => isPause ? 1 : 0);
    }

    protected override void OnFrame()
    {
        _timer += Time.deltaTime;
        ReadWeaponKeys();
    }

    /// <summary>Puts the process-wide state back to a fresh process's: for tests and the run harness only.</summary>
    public static void ResetProcessState()
    {
        _timer = 0;
        isPause = false;
        isMuted = false;
        gm = null;
        Time.timeScale = 1;
    }

    partial void ReadWeaponKeys();
}
