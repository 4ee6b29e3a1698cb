/*
 * Builds a headless scene runner from a list of scene names and, on request, the interface objects
 * the planet list and game manager work with. The constructor loads the first name as the scene
 * being played; a test then calls AddPlanetList or AddGame and runs some frames before it reads
 * buttons, panels or log lines. Runner, log and scene all come from the one PlayedScene held here,
 * so they end with Dispose.
 */
using Tests.Shared;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kestrune;
using Kits.Gestures;

namespace Game.Tests.Flow;

/// <summary>
/// A headless runner over a made-up build list (each scene an empty scene of that name), with builders for the
/// flow's interface pieces: a planet list with tabs and a button template, an interface manager with its panels.
/// Dispose puts the process-wide state back.
/// </summary>
sealed class FlowScene : IDisposable
{
    public const float Frame = 1f / 60;

    /// <summary>
    /// A scene's index is its place in the name list, found by first match: a repeated name gets
    /// the first index, and a name not in the list gets -1.
    /// </summary>
    sealed class NamedScenes(IReadOnlyList<string> names) : ISceneProvider
    {
        public IReadOnlyList<string> SceneNames { get; } = names;
        public Scene Load(string name) => new(name, SceneNames.ToList().IndexOf(name));
    }

    /// <summary>
    /// Needs at least one name, since the first is loaded at once. The ad SDK's static state is
    /// cleared before the runner is built, so nothing set by an earlier test carries over.
    /// </summary>
    public FlowScene(params string[] buildScenes)
    {
        Kits.Ads.AdSdk.Reset();
        _played = SceneRunnerBuilder.Headless(Frame).Scenes(new NamedScenes(buildScenes)).Build();
        Runner.LoadSceneNow(buildScenes[0]);
    }

    readonly PlayedScene _played;
    public SceneRunner Runner => _played.Runner;
    public MemoryLogSink Logs => _played.Logs;
    public Scene Scene => _played.Scene;

    public void Frames(int count) => _played.Frames(count);

    public IEnumerable<string> Warnings => Logs.Lines(LogLevel.Warning);
    public IEnumerable<string> Errors => Logs.Lines(LogLevel.Error);

    /// <summary>A planet list under a three-level frame, tabs by key, and a button template; started at once.</summary>
    public PlanetList AddPlanetList(params string[] tabKeys)
    {
        var canvas = UiFactory.CreateCanvas("UI", new Vector2(1920, 1080));
        Scene.AddRoot(canvas.sceneObject);
        // The list component goes on Grid, three parents below Frame (Scroll, Body, Frame). The
        // orientation test climbs those same three steps to read the frame's size, so adding or
        // dropping a level here breaks it.
        var frame = UiFactory.CreateRect("Frame", canvas.transform, new Rect(0, 0, 1300, 900));
        var body = UiFactory.CreateRect("Body", frame.transform, new Rect(0, 0, 1200, 700));
        var scroll = UiFactory.CreateRect("Scroll", body.transform, new Rect(0, 0, 1200, 700));
        var grid = UiFactory.CreateGrid("Grid", scroll.transform, new Rect(0, 0, 1200, 700), 4, new Vector2(280, 290));
        var tabs = tabKeys.Select(k => AddTab(canvas.transform, k)).ToArray();
        var template = UiFactory.CreateImage("PlanetButton", grid.transform, new Rect(0, 0, 280, 290), Color.white);
        template.sceneObject.AddComponent<FingerDownOnUi>();
        var icon = template.sceneObject.AddComponent<PlanetIcon>();
        icon.image = UiFactory.CreateImage("Icon", template.transform, new Rect(0, 0, 200, 200), Color.white);
        icon.text = UiFactory.CreateText("Label", template.transform, new Rect(0, 200, 280, 40), "");
        // The template sits under the grid beside the buttons, so it is switched off to keep it
        // from showing as one of them.
        template.sceneObject.SetActive(false);
        var list = grid.sceneObject.AddComponent<PlanetList>();
        list.categories = tabs;
        list.buttonTemplate = template.sceneObject;
        return list;
    }

    static PlanetCategory AddTab(Transform parent, string key)
    {
        var image = UiFactory.CreateImage(key, parent, new Rect(0, 0, 200, 60), Color.white);
        var tab = image.sceneObject.AddComponent<PlanetCategory>();
        // The key is kept exactly as given, because tabs are looked up by it with case counting;
        // only the label gets its first letter raised, so "rocky" is shown as "Rocky".
        tab.name = key;
        tab.label = PlanetList.Display(key);
        tab.image = image;
        return tab;
    }

    /// <summary>An interface manager with its panels as plain objects, and a game manager that uses it.</summary>
    public (GameManager game, UIManager ui) AddGame(WeaponManager? weapons = null)
    {
        var obj = new SceneObject("Game");
        var ui = obj.AddComponent<UIManager>();
        ui.playTimeUI = Child(obj, "PlayTime");
        ui.menu = Child(obj, "Menu");
        ui.planetList = Child(obj, "PlanetList");
        ui.planetListButton = Child(obj, "PlanetListButton");
        ui.detonatorButton = Child(obj, "DetonatorButton");
        ui.helpPanel = Child(obj, "Help");
        ui.buildLabel = Child(obj, "BuildLabel").AddComponent<Text>();
        var toggleObj = Child(obj, "MuteToggle");
        toggleObj.AddComponent<RectLayout>();
        ui.muteToggle = toggleObj.AddComponent<Toggle>();
        var game = obj.AddComponent<GameManager>();
        game.uiManager = ui;
        Scene.AddRoot(obj);
        var analytics = new AnalyticsManager([Analytics]);
        // Without a weapon manager from the caller, a default one is made on the same
        // AnalyticsManager as the game, so both report to the one recorder in Analytics. A manager
        // passed in keeps the analytics it was made with.
        game.Init(analytics, weapons ?? new WeaponManager(new Catalogue().Settings, null, GameContainer.WithSignals(), analytics));
        return (game, ui);
    }

    /// <summary>What the game manager reported to analytics.</summary>
    public RecordingAnalytics Analytics { get; private set; } = new();


    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// The name is what counts here: a loaded icon is cached under its texture's name, so tests
    /// pass the scene's name.
    /// </summary>
    public static Texture2D Icon(string name) => new(4, 4) { name = name };

    public void Dispose()
    {
        // The runner is closed before the ad SDK is reset, so whatever the scene leaves there
        // while closing is cleared too.
        _played.Dispose();
        Kits.Ads.AdSdk.Reset();
    }
}
