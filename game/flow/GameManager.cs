using Engine;
using Engine.Audio;

namespace Kestrune;

/// <summary>
/// Game flow of a planet scene, and owner of the run's game state: the game timer, the pause and mute flags and the
/// live manager <see cref="gm"/>. The statics are views of the current runner's state: they survive scene loads and
/// a new runner starts from a fresh one; the instance dies with its scene. Its operations are what the interface's
/// widgets and the desktop keys call. Main thread.
/// </summary>
public partial class GameManager : Component
{
    sealed class RunState
    {
        // Summed in double precision: a float sum of frame times falls seconds behind within hours.
        public double timer;
        public bool isPause, isMuted;
        public GameManager? gm;
    }

    static readonly RunnerLocal<RunState> Run = new();
    public static bool isPause
    {
        get => Run.Value.isPause;
        set => Run.Value.isPause = value;
    }

    public static bool isMuted
    {
        get => Run.Value.isMuted;
        set => Run.Value.isMuted = value;
    }

    public static GameManager? gm
    {
        get => Run.Value.gm;
        set => Run.Value.gm = value;
    }

    public UIManager? uiManager;
    AnalyticsManager? _analytics;
    WeaponManager? _weaponManager;
    AdManager? _adManager;

    /// <summary>Seconds of scaled game time summed frame by frame; stands still while paused.</summary>
    public static float timer => (float)Run.Value.timer;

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
        Stats.PublishFor(scene, "game.timer", () => Run.Value.timer);
        Stats.PublishFor(scene, "game.paused", () => isPause ? 1 : 0);
        Stats.PublishFor(scene, "game.muted", () => isMuted ? 1 : 0);
    }

    protected override void OnStart()
    {
        _adManager = AdManager.GetInstance();
        SettingsEffects.ApplyToScene(SettingsStore.Current.Effective);
    }

    // A manager that is gone is no longer the run's: nothing keeps its scene's weapons alive through it.
    protected override void OnDestroy()
    {
        if (gm == this) gm = null;
    }

    protected override void OnFrame()
    {
        Run.Value.timer += Time.deltaTime;
        ReadKeys();
    }

    bool HasUI => IsAlive(uiManager);

    public void SelectPlanet(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || !SceneManager.SceneNames.Contains(sceneName))
        {
            Log.Error($"SelectPlanet: '{sceneName}' is not a scene of the build");
            return;
        }
        _analytics?.EventButtonClick("selected_planet_" + sceneName.ToLowerInvariant());
        _adManager?.ShowInterstitial();
        SetPause(false);
        // The player sees a loading bar, not a frozen list, while the planet's chunks are built.
        Engine.UI.LoadingOverlay.LoadScene(sceneName);
        if (HasUI) uiManager!.HidePlanetList();
        ChangeWeapon(0);
    }

    public void ChangeWeapon(int type)
    {
        if (_weaponManager is null || type < 0 || type >= _weaponManager.Weapons.Count)
        {
            Log.Error($"ChangeWeapon: there is no weapon {type} in the catalogue");
            return;
        }
        _adManager?.ShowInterstitial();
        if (HasUI) uiManager!.ChangeWeapon(type);
        _weaponManager.Change(type);
    }

    /// <summary>Opens the planet list.</summary>
    public void Change()
    {
        SetPause(true);
        if (HasUI) uiManager!.ShowPlanetList();
        _analytics?.EventButtonClick("planet_list");
    }

    /// <summary>Closes the planet list.</summary>
    public void CancelChange()
    {
        SetPause(false);
        if (HasUI) uiManager!.HidePlanetList();
    }

    public void Pause()
    {
        _adManager?.ShowInterstitial();
        SetPause(true);
        if (HasUI) uiManager!.ShowMenu();
    }

    public void Continue()
    {
        SetPause(false);
        if (HasUI) uiManager!.HideMenu();
    }

    /// <summary>Sound off or on again; remembered in the settings.</summary>
    public void MuteToggle()
    {
        bool muted = !isMuted;
        SettingsStore.Current.Set(s => s with { muted = muted });
        if (HasUI) uiManager!.MuteToggle();
    }

    /// <summary>Restarts the current planet; a pause stays as it was.</summary>
    public void Reset()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    /// <summary>The pause menu's "Reset planet": the planet starts afresh and its save is removed.</summary>
    public void ResetPlanet()
    {
        SetPause(false);
        if (HasUI) uiManager!.HideMenu();
        if (FindObjectOfType<Planet>() is { } planet) planet.ResetToFresh();
        else Reset();
    }

    /// <summary>Ends the program (the pause menu's quit).</summary>
    public void Quit() => SceneRunner.Current?.Quit();

    public void ActivateDetonator(bool active)
    {
        if (!HasUI) return;
        if (active) uiManager!.ShowDetonatorButton();
        else uiManager!.HideDetonatorButton();
    }

    public void RemoteDetonate()
    {
        _weaponManager?.RemoteDetonate();
        if (HasUI) uiManager!.HideDetonatorButton();
    }
}
