/*
 * Lets the player view and change the game's settings, with the shortcut keys on a second page.
 * Each setting is a Row of plain functions over an immutable GameSettings; Build turns rows into
 * buttons and remembers each value text with its reader. A click passes the row's function to
 * Change, which gives it to the store, reads back the settings in effect and has Refresh rewrite
 * the texts. A rebinding spans frames: BeginRebind names the action, and OnFrame waits for a key
 * and sends it through Change too. GameKeys.Pressed asks TakesKeys, so shortcuts stay quiet
 * meanwhile.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The settings screen over a planet: one row per setting, each a button that steps or switches it (with "&lt;"
/// and "&gt;" for the ones with a range), and Back. Every change goes into force and into settings.json at once.
/// Opened from the pause menu (it comes back on Back) or from the in-play Settings button (the game pauses while it
/// shows). Builds its own canvas, above the game's interface, on first show. Canvas units of a 1920×1080 reference,
/// origin top-left. Main thread.
/// </summary>
public class SettingsScreen : Component
{
    /// <summary>
    /// Rows start Top units down the panel and repeat every RowHeight + RowGap, 68 units, on both
    /// pages.
    /// </summary>
    const float PanelWidth = 1040, RowHeight = 60, RowGap = 8, Top = 110;
    static readonly Color Shade = new(0.01f, 0.02f, 0.05f, 0.75f), PanelColor = new(0.05f, 0.09f, 0.19f, 0.97f);
    static readonly Color ButtonColor = new(0.13f, 0.19f, 0.35f, 1), Ink = new(0.92f, 0.95f, 1, 1), Title = new(1, 0.7f, 0.28f, 1);

    /// <summary>
    /// Read only when the canvas is built on the first Show; a later change has no effect on it.
    /// </summary>
    public int sortingOrder = 30;
    /// <summary>
    /// May be missing: each use checks that it is alive, and without it the screen still pauses and
    /// resumes the game.
    /// </summary>
    public UIManager? uiManager;

    static readonly Color ConflictColor = new(1, 0.45f, 0.35f, 1);
    /// <summary>
    /// The 13 actions fill two columns of at most seven. A key row takes 290 + 10 + 150 = 450 of
    /// the 510 units, so 60 are left between columns, and the second one ends at 1000 of the
    /// panel's 1040.
    /// </summary>
    const int KeyRowsPerColumn = 7;
    const float KeyColumnWidth = 510;

    /// <summary>
    /// Filled once while building, then walked by Refresh; a value text missing from these lists
    /// would stay empty.
    /// </summary>
    readonly List<(Text value, Func<GameSettings, string> read)> _values = new();
    readonly List<(string action, Text value)> _keyRows = new();
    SceneObject? _root, _general, _keysPage;
    Text? _keysHint;
    /// <summary>
    /// Set by Show and read by Hide, which has to know whether to bring the menu back or to resume
    /// the game.
    /// </summary>
    bool _fromMenu;
    string? _capturing;
    /// <summary>
    /// _capturing is cleared as soon as a key is taken, yet Input still reports that key as down
    /// for the rest of the frame. Remembering the frame keeps TakesKeys true until it ends.
    /// </summary>
    int _takenFrame = -1;

    /// <summary>The action waiting for its new key (its row says so), or null.</summary>
    public string? Capturing => _capturing;

    /// <summary>True while a rebinding waits for a key and in the frame it took one: that key is not a shortcut then.</summary>
    public bool TakesKeys => IsShown && (_capturing is not null || _takenFrame == Time.frameCount);

    /// <summary>True while the key bindings show in place of the other settings.</summary>
    public bool IsKeysPageShown => IsShown && SceneObject.IsAlive(_keysPage) && _keysPage!.activeSelf;

    /// <summary>One setting: its row name, label, how it reads, and what the buttons do (no Less: one button switches it).</summary>
    public sealed record Row(string name, string label, Func<GameSettings, string> read, Func<GameSettings, GameSettings> more,
                             Func<GameSettings, GameSettings>? less = null);

    /// <summary>
    /// The order here is the order on the screen, and the panel grows with the count. The functions
    /// need not stay in range: drag speed 3 steps to 3.25, and GameSettings.Clamped is what holds
    /// it to 3.
    /// </summary>
    public static IReadOnlyList<Row> Rows { get; } =
    [
        Volume("MasterVolume", "Master volume", s => s.masterVolume, (s, v) => s with { masterVolume = v }),
        Volume("EffectsVolume", "Effects volume", s => s.effectsVolume, (s, v) => s with { effectsVolume = v }),
        Volume("MusicVolume", "Music volume", s => s.musicVolume, (s, v) => s with { musicVolume = v }),
        Switch("Sound", "Sound", s => !s.muted, s => s with { muted = !s.muted }),
        Switch("FullScreen", "Full screen", s => s.fullscreen, s => s with { fullscreen = !s.fullscreen }),
        new("WindowSize", "Window size", s => $"{s.windowWidth} x {s.windowHeight}", s => StepSize(s, 1), s => StepSize(s, -1)),
        new("FrameRateCap", "Frame-rate cap", s => s.frameRateCap == 0 ? "none" : s.frameRateCap.ToString(CultureInfo.InvariantCulture),
            s => StepCap(s, 1), s => StepCap(s, -1)),
        Switch("Vsync", "Vsync", s => s.vsync, s => s with { vsync = !s.vsync }),
        new("MouseSensitivity", "Drag speed", s => s.mouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture),
            s => s with { mouseSensitivity = s.mouseSensitivity + 0.25f }, s => s with { mouseSensitivity = s.mouseSensitivity - 0.25f }),
        Switch("InvertY", "Invert up and down", s => s.invertY, s => s with { invertY = !s.invertY }),
        Switch("CameraShake", "Camera shake", s => s.cameraShake, s => s with { cameraShake = !s.cameraShake }),
        Switch("FrameRateOverlay", "Frame-rate overlay (F3)", s => s.frameRateOverlay, s => s with { frameRateOverlay = !s.frameRateOverlay }),
        Switch("Interstitials", "House adverts", s => s.interstitials, s => s with { interstitials = !s.interstitials }),
    ];

    /// <summary>
    /// Steps land on whole tenths, so float errors don't pile up and an odd value from the file
    /// falls into line: 0.72 goes up to 0.8 (8.2 rounded to 8) or down to 0.6. From 1 the step
    /// gives 1.1, which is left to the clamp.
    /// </summary>
    static Row Volume(string name, string label, Func<GameSettings, float> get, Func<GameSettings, float, GameSettings> set) =>
        new(name, label, s => $"{MathF.Round(get(s) * 100)}%",
            s => set(s, MathF.Round(get(s) * 10 + 1) / 10), s => set(s, MathF.Round(get(s) * 10 - 1) / 10));

    /// <summary>
    /// Leaves less null, which makes BuildRow create a single button that runs flip.
    /// </summary>
    static Row Switch(string name, string label, Func<GameSettings, bool> on, Func<GameSettings, GameSettings> flip) =>
        new(name, label, s => on(s) ? "on" : "off", flip);

    static GameSettings StepSize(GameSettings s, int step)
    {
        var sizes = GameSettings.WindowSizes;
        // Both width and height must match an entry; a size from the file that isn't listed gives
        // -1.
        int i = Array.IndexOf(sizes, (s.windowWidth, s.windowHeight));
        // An unlisted size goes to 1280 x 720 whichever way it is stepped. Adding the length keeps
        // the index from going negative: stepping down from 800 x 600 gives (0 - 1 + 7) % 7 = 6,
        // the last entry.
        i = i < 0 ? Array.IndexOf(sizes, (1280, 720)) : (i + step + sizes.Length) % sizes.Length;
        return s with { windowWidth = sizes[i].width, windowHeight = sizes[i].height };
    }

    static GameSettings StepCap(GameSettings s, int step)
    {
        var caps = GameSettings.FrameRateCaps;
        // A cap that isn't listed counts as the first entry, 30. The list wraps at both ends, so
        // one step up from 144 and one step down from 30 both reach 0, no cap.
        int i = Math.Max(0, Array.IndexOf(caps, s.frameRateCap));
        return s with { frameRateCap = caps[(i + step + caps.Length) % caps.Length] };
    }

    public bool IsShown => SceneObject.IsAlive(_root) && _root!.activeSelf;

    /// <summary>The panel a gamepad's focus works in while shown.</summary>
    public SceneObject? Panel => IsShown ? _root : null;

    /// <summary>
    /// The figure can be asked for at any time, so it checks that this component is still alive
    /// before reading its state.
    /// </summary>
    protected override void OnCreate() => Stats.PublishFor(this, "ui.settings", () => IsAlive(this) && IsShown ? 1 : 0);

    /// <summary>Opens the screen over whatever shows; the pause menu comes back on Back, the game resumes otherwise.</summary>
    public void Show()
    {
        // Has to be read before HideMenu, or the screen would forget that it came from the menu.
        _fromMenu = IsAlive(uiManager) && uiManager!.IsMenuShown;
        if (_fromMenu) uiManager!.HideMenu();
        else GameManager.SetPause(true);
        if (IsAlive(uiManager)) uiManager!.ShowPlayTime(false);
        (_root ??= Build()).SetActive(true);
        // Needs the pages, so it follows Build. The screen thus opens on the general settings even
        // if it was closed on the keys page.
        ShowKeys(false);
        Refresh(SettingsStore.Current.Effective);
    }

    /// <summary>Shows the key bindings (true) or the other settings in the panel.</summary>
    public void ShowKeys(bool keys)
    {
        // Switching pages abandons a rebinding that is still waiting; the action keeps its key.
        _capturing = null;
        _general?.SetActive(!keys);
        _keysPage?.SetActive(keys);
        Refresh(SettingsStore.Current.Effective);
    }

    /// <summary>Starts a rebinding: the next key pressed (Esc cancels) becomes the action's key.</summary>
    public void BeginRebind(string action)
    {
        // Clicking another action while one waits simply moves the wait to it. The click itself
        // can't be taken as the key, since CanBind refuses the mouse buttons.
        _capturing = action;
        Refresh(SettingsStore.Current.Effective);
    }

    protected override void OnFrame()
    {
        if (_capturing is not { } action || !IsShown) return;
        // Looked at before the loop, which skips Esc because CanBind refuses it. The frame is
        // marked here too, so the cancelling Esc still counts as taken by this screen.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _capturing = null;
            _takenFrame = Time.frameCount;
            Refresh(SettingsStore.Current.Effective);
            return;
        }
        // If several keys go down in the same frame, the first in the enum's order wins and the
        // rest are ignored.
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (!GameKeys.CanBind(key) || !Input.GetKeyDown(key)) continue;
            // Cleared before Bind, whose Refresh would otherwise still write "press a key" on the
            // row.
            _capturing = null;
            _takenFrame = Time.frameCount;
            Bind(action, key);
            return;
        }
    }

    // Apart from the frame's check, so the closure is made only when a key is taken, not on every frame.
    void Bind(string action, KeyCode key) => Change(s => s with { keys = s.keys.With(action, key) });

    void ResetKeys()
    {
        _capturing = null;
        // With an empty map, GameKeys.Apply removes each action's override and puts no new one on;
        // the other settings are kept.
        Change(s => s with { keys = KeyMap.Empty });
    }

    /// <summary>How a key reads on the screen: "1" for the number row's 1, else its name.</summary>
    public static string KeyLabel(KeyCode key) => key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9
        ? ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture)
        : key.ToString();

    public void Hide()
    {
        // Without this, a call while the screen is closed could unpause the game or bring up the
        // menu.
        if (!IsShown) return;
        _capturing = null;
        _root!.SetActive(false);
        // If the menu's manager has gone in the meantime, the other branch runs and the game
        // resumes rather than staying paused.
        if (_fromMenu && IsAlive(uiManager)) uiManager!.ShowMenu();
        else
        {
            GameManager.SetPause(false);
            if (IsAlive(uiManager)) uiManager!.ShowPlayTime(true);
        }
    }

    void Change(Func<GameSettings, GameSettings> change)
    {
        var before = SettingsStore.Current.Effective;
        SettingsStore.Current.Set(change);
        var after = SettingsStore.Current.Effective;
        // SettingsEffects leaves the window's size and mode alone, so they are applied here, and
        // only when they differ: a volume step must not reset the window.
        if ((after.windowWidth, after.windowHeight, after.fullscreen) != (before.windowWidth, before.windowHeight, before.fullscreen))
            Screen.SetResolution(after.windowWidth, after.windowHeight, after.fullscreen);
        if (IsAlive(uiManager)) uiManager!.MuteToggle();
        Refresh(after);
    }

    /// <summary>
    /// The setting texts come from s, but the key labels come from the bindings GameKeys has in
    /// force, so new keys must be applied before this runs.
    /// </summary>
    void Refresh(GameSettings s)
    {
        foreach (var (value, read) in _values) value.text = read(s);
        var conflicts = GameKeys.Conflicts();
        foreach (var (action, value) in _keyRows)
        {
            bool conflict = conflicts.Contains(action);
            // Only the first key is shown, while a conflict may lie in another: with the overlay
            // put on F1, Help reads "H  !" because F1 is its second key.
            value.text = action == _capturing ? "press a key" : KeyLabel(GameKeys.KeyOf(action)) + (conflict ? "  !" : "");
            value.color = conflict ? ConflictColor : Ink;
        }
        if (_keysHint is not null)
            _keysHint.text = _capturing is not null ? "Press the new key; Esc keeps the old one"
                : conflicts.Count > 0 ? "Keys marked ! work two actions" : "Click an action, then press its new key";
    }

    SceneObject Build()
    {
        var canvas = UiFactory.CreateCanvas("Settings", new Vector2(1920, 1080), 0.5f, sortingOrder);
        var shade = UiFactory.CreateStretched("Shade", canvas.transform).sceneObject.AddComponent<Image>();
        shade.color = Shade;
        // The last 120 units hold the buttons: they start 96 above the bottom edge and are 76
        // high, leaving a margin of 20.
        float height = Top + Rows.Count * (RowHeight + RowGap) + 120;
        var panel = BuildPanel(canvas.transform, "Panel", height, "SETTINGS");
        _general = panel.sceneObject;
        for (int i = 0; i < Rows.Count; i++) BuildRow(panel, Rows[i], Top + i * (RowHeight + RowGap));
        Lighten(UiFactory.CreateButton("SettingsKeysButton", panel, new Rect(PanelWidth / 2 - 320, height - 96, 300, 76), "Keys", () => ShowKeys(true), ButtonColor, 34));
        Lighten(UiFactory.CreateButton("SettingsBackButton", panel, new Rect(PanelWidth / 2 + 20, height - 96, 300, 76), "Back", Hide, ButtonColor, 34));

        // Comes to 110 + 7 * 68 + 190 = 776: rows end at 578, the hint runs from 600 to 660 and
        // the buttons from 680 to 756.
        float keysHeight = Top + KeyRowsPerColumn * (RowHeight + RowGap) + 190;
        var keys = BuildPanel(canvas.transform, "KeysPanel", keysHeight, "KEYS");
        _keysPage = keys.sceneObject;
        // Whole-number division picks the column and the remainder picks the row. Mute, at index
        // 9, gets column 1 and row 2, so x = 40 + 510 = 550 and y = 110 + 2 * 68 = 246.
        for (int i = 0; i < GameKeys.Table.Count; i++)
            BuildKeyRow(keys, GameKeys.Table[i].name, GameKeys.Table[i].label,
                        40 + i / KeyRowsPerColumn * KeyColumnWidth, Top + i % KeyRowsPerColumn * (RowHeight + RowGap));
        _keysHint = UiFactory.CreateText("KeysHint", keys, new Rect(40, keysHeight - 176, PanelWidth - 80, 60), "", 28, TextAnchor.MiddleCenter, Ink);
        _keysHint.raycastTarget = false;
        Lighten(UiFactory.CreateButton("ResetKeysButton", keys, new Rect(PanelWidth / 2 - 320, keysHeight - 96, 300, 76), "Reset keys", ResetKeys, ButtonColor, 34));
        Lighten(UiFactory.CreateButton("KeysBackButton", keys, new Rect(PanelWidth / 2 + 20, keysHeight - 96, 300, 76), "Back", () => ShowKeys(false), ButtonColor, 34));
        _keysPage.SetActive(false);
        // The canvas becomes a root object of this component's scene, so the component must
        // already be in a scene at the first Show.
        sceneObject.scene!.AddRoot(canvas.sceneObject);
        return canvas.sceneObject;
    }

    static Transform BuildPanel(Transform canvas, string name, float height, string title)
    {
        var panel = UiFactory.CreateImage(name, canvas, new Rect(0, 0, PanelWidth, height), PanelColor).rectLayout!;
        // Anchors and pivot in the middle with a zero offset centre the panel, whatever its
        // height.
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0.5f, 0.5f);
        panel.anchoredPosition = Vector2.Zero;
        UiFactory.CreateText(name + "Title", panel.transform, new Rect(0, 20, PanelWidth, 70), title, 48, TextAnchor.MiddleCenter, Title).raycastTarget = false;
        return panel.transform;
    }

    // One action: its label and a button showing its key; clicking the button waits for the new key.
    void BuildKeyRow(Transform panel, string action, string label, float x, float y)
    {
        const float labelWidth = 290, keyWidth = 150;
        UiFactory.CreateText(action + "KeyLabel", panel, new Rect(x, y, labelWidth, RowHeight), label, 28, TextAnchor.MiddleLeft, Ink).raycastTarget = false;
        var button = UiFactory.CreateButton(action + "KeyButton", panel, new Rect(x + labelWidth + 10, y, keyWidth, RowHeight), "", () => BeginRebind(action), ButtonColor, 28);
        var value = UiFactory.CreateText(action + "KeyValue", button.transform, new Rect(0, 0, keyWidth, RowHeight), "", 28, TextAnchor.MiddleCenter, Ink);
        // The text covers the whole button; as a raycast target it could take the click meant for
        // the button.
        value.raycastTarget = false;
        // Key names differ in length and may carry the conflict mark, so the text is fitted to the
        // narrow button.
        value.bestFit = true;
        Lighten(button);
        _keyRows.Add((action, value));
    }

    void BuildRow(Transform panel, Row row, float y)
    {
        UiFactory.CreateText(row.name + "Label", panel, new Rect(40, y, 470, RowHeight), row.label, 30, TextAnchor.MiddleLeft, Ink).raycastTarget = false;
        const float valueX = 600, valueWidth = 300, arrow = 70;
        // A stepped row has its arrows at 520 to 590 and 910 to 980, either side of the value at
        // 600 to 900. A switch row makes the value area itself the button.
        if (row.less is { } less)
        {
            Lighten(UiFactory.CreateButton(row.name + "Less", panel, new Rect(valueX - arrow - 10, y, arrow, RowHeight), "<", () => Change(less), ButtonColor, 32));
            Lighten(UiFactory.CreateButton(row.name + "More", panel, new Rect(valueX + valueWidth + 10, y, arrow, RowHeight), ">", () => Change(row.more), ButtonColor, 32));
            var value = UiFactory.CreateText(row.name + "Value", panel, new Rect(valueX, y, valueWidth, RowHeight), "", 30, TextAnchor.MiddleCenter, Ink);
            value.raycastTarget = false;
            _values.Add((value, row.read));
        }
        else
        {
            var button = UiFactory.CreateButton(row.name + "Switch", panel, new Rect(valueX, y, valueWidth, RowHeight), "", () => Change(row.more), ButtonColor, 30);
            var value = UiFactory.CreateText(row.name + "Value", button.transform, new Rect(0, 0, valueWidth, RowHeight), "", 30, TextAnchor.MiddleCenter, Ink);
            value.raycastTarget = false;
            _values.Add((value, row.read));
        }
    }

    static void Lighten(Button button)
    {
        button.highlightedColor = new Color(0.75f, 0.82f, 1, 1);
        // Passing true includes texts on inactive children. For key rows Ink is only the starting
        // colour, as Refresh recolours them by conflict.
        foreach (var t in button.sceneObject.GetComponentsInChildren<Text>(true)) t.color = Ink;
    }
}
