using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// Shows and hides the game scene's interface: the in-play controls, the pause menu, the planet list, the
/// detonator button, the help panel and the build label; highlights the selected weapon and keeps the mute toggle
/// in step. Before its first frame it loads the build record and, once per process, every build scene's icon into
/// the <see cref="GlobalCache"/>; the planet-list button appears when all icons are in. Main thread.
/// </summary>
public class UIManager : Component
{
    public const string IconsLoadedFlag = "iconsLoaded";
    public const string IconFolder = "PlanetsIcons/";
    static readonly Color SelectedWeapon = new(0.98f, 0, 0.7f, 0.4f);
    static readonly Color OtherWeapon = new(0, 0, 0, 0.4f);

    public Image[] weaponButtons = [];
    public SceneObject? detonatorButton;
    public SceneObject? playTimeUI;
    public Text? buildLabel;
    public SceneObject? menu;
    public SceneObject? planetList;
    public SceneObject? planetListButton;
    public Toggle? muteToggle;
    public AudioSource? weaponChangeAudio;
    /// <summary>The panel of controls that H or F1 shows.</summary>
    public SceneObject? helpPanel;
    public SettingsScreen? settingsScreen;
    public string build = "0";
    public int _loadedIcons;

    protected override void OnStart()
    {
        PublishStats();
        BuildScriptableObject.LoadAsync().completed += OnBuildLoaded;
        var cache = GlobalCache.Ensure();
        if (!cache.GetBool(IconsLoadedFlag)) LoadIcons();
        HideMenu();
        HidePlanetList();
        HideDetonatorButton();
        HideHelp();
    }

    void OnBuildLoaded(ResourceRequest request)
    {
        if (request.asset is not BuildScriptableObject record)
        {
            BuildScriptableObject.ReportMissing(request);
            return;
        }
        build = record.VersionText;
        if (IsAlive(buildLabel)) buildLabel!.text = build;
    }

    void LoadIcons()
    {
        SetActive(planetListButton, false);
        var scenes = SceneManager.SceneNames;
        for (int i = 0; i < scenes.Count; i++)
            Resources.LoadAsync<Texture2D>(IconFolder + scenes[i]).completed += OnIconLoaded;
    }

    /// <summary>
    /// One icon request finished; completions come in any order. A missing icon is a failure of the build
    /// (reported and counted), and a corrupt one was reported by the request itself.
    /// </summary>
    public void OnIconLoaded(ResourceRequest request)
    {
        if (request.asset is null && request.error is null)
            Failures.Report($"loading resource '{request.name}'", $"no file for the resource '{request.name}' under content/{Resources.Folder}");
        IconLoaded(request.asset as Texture2D);
    }

    /// <summary>
    /// Counts a finished icon; <paramref name="icon"/> is null when it could not be loaded. The planet list appears
    /// when every request has finished: a planet whose icon failed is listed without its picture.
    /// </summary>
    public void IconLoaded(Texture2D? icon)
    {
        var cache = GlobalCache.Ensure();
        if (icon is null) Log.Error("Sprite not found in resources directory! Check build log for errors!");
        else cache.SetSpriteCache(icon.name, icon);
        _loadedIcons++;
        if (_loadedIcons < SceneManager.sceneCountInBuildSettings) return;
        cache.SetBool(IconsLoadedFlag, true);
        SetActive(planetListButton, true);
    }

    public void ShowPlanetList() => SetPanel(planetList, true);

    public void HidePlanetList() => SetPanel(planetList, false);

    public void ShowMenu()
    {
        SetActive(playTimeUI, false);
        MuteToggle();
        SetActive(menu, true);
        ShowBuildLabel();
    }

    public void HideMenu() => SetPanel(menu, false);

    /// <summary>The in-play controls shown or not (a screen over the game hides them).</summary>
    public void ShowPlayTime(bool shown) => SetActive(playTimeUI, shown);

    // A panel over the game takes the in-play controls' place and brings the build label.
    void SetPanel(SceneObject? panel, bool shown)
    {
        SetActive(playTimeUI, !shown);
        SetActive(panel, shown);
        if (shown) ShowBuildLabel();
        else HideBuildLabel();
    }

    /// <summary>The toggle is checked while sound plays.</summary>
    public void MuteToggle()
    {
        if (IsAlive(muteToggle)) muteToggle!.SetIsOnWithoutNotify(!GameManager.IsMuted());
    }

    public void ShowDetonatorButton() => SetActive(detonatorButton, true);

    public void HideDetonatorButton() => SetActive(detonatorButton, false);

    public void ShowBuildLabel() => SetActive(buildLabel?.sceneObject, true);

    public void HideBuildLabel() => SetActive(buildLabel?.sceneObject, false);

    public bool IsHelpShown => IsShown(helpPanel);

    public void ToggleHelp() => SetActive(helpPanel, !IsHelpShown);

    public void HideHelp() => SetActive(helpPanel, false);

    public bool IsMenuShown => IsShown(menu);

    public bool IsPlanetListShown => IsShown(planetList);

    /// <summary>The panel a gamepad's focus works in: the one on top of those shown, or null in play.</summary>
    public SceneObject? FocusPanel =>
        IsSettingsShown ? settingsScreen!.Panel : IsShown(planetList) ? planetList : IsShown(menu) ? menu : null;

    public bool IsSettingsShown => IsAlive(settingsScreen) && settingsScreen!.IsShown;

    public void ShowSettings()
    {
        if (IsAlive(settingsScreen)) settingsScreen!.Show();
    }

    public void HideSettings()
    {
        if (IsAlive(settingsScreen)) settingsScreen!.Hide();
    }

    public void ChangeWeapon(int index)
    {
        if (IsAlive(weaponChangeAudio)) weaponChangeAudio!.Play();
        HighlightWeapon(index);
    }

    /// <summary>The selected weapon's button in the highlight colour, every other one dimmed; no sound.</summary>
    public void HighlightWeapon(int index)
    {
        for (int i = 0; i < weaponButtons.Length; i++)
            if (IsAlive(weaponButtons[i])) weaponButtons[i].color = i == index ? SelectedWeapon : OtherWeapon;
    }

    // Published for this scene, so that the stats go with it when it unloads.
    void PublishStats()
    {
        Stats.PublishFor(this, "ui.menu", () => Shown(menu));
        Stats.PublishFor(this, "ui.planetList", () => Shown(planetList));
        Stats.PublishFor(this, "ui.detonator", () => Shown(detonatorButton));
        Stats.PublishFor(this, "ui.help", () => Shown(helpPanel));
        Stats.PublishFor(this, "ui.planetListButton", () => Shown(planetListButton));
        Stats.PublishFor(this, "catalogue.icons", () => IsAlive(GlobalCache.gg) ? GlobalCache.gg!.sprites.Count : 0);
    }

    double Shown(SceneObject? o) => IsAlive(this) && IsShown(o) ? 1 : 0;

    static bool IsShown(SceneObject? o) => SceneObject.IsAlive(o) && o!.activeInHierarchy;

    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.IsAlive(o)) o!.SetActive(active);
    }
}
