using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// The effects showcase: steps through its child stations (<see cref="ShowcaseStation"/>) with the arrow keys or the
/// on-screen buttons, shows a fresh copy of the current one, names it and its trigger, and fires it on "Fire1"
/// (left mouse or Ctrl, not over the buttons) or the Fire button. While the pointer is over the buttons, the effects
/// that answer "Fire1" themselves are held, so a click on Next does not set the current one off; the showcase runs
/// before the effects each frame for that. Main thread.
/// </summary>
[ExecutionOrder(-100)]
public partial class EffectShowcase : Component, IReadsKeys
{
    // The arrows step between stations; Fire1's key (left Ctrl) sets the station's effect off.
    public IEnumerable<KeyCode> KeysRead => [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.LeftControl];

    public int startIndex;

    readonly List<ShowcaseStation> _stations = new();
    SceneObject? _shown;
    int _index;

    /// <summary>The station on show.</summary>
    public ShowcaseStation? current => _shown?.GetComponent<ShowcaseStation>();
    public int index => _index;
    public int stationCount => _stations.Count;

    // The screen is built when the scene loads, so it is there for whatever looks at the scene's canvases first.
    protected override void OnCreate() => BuildUi();

    protected override void OnStart()
    {
        foreach (var child in transform.children)
            if (child.sceneObject.GetComponent<ShowcaseStation>() is { } station)
            {
                child.sceneObject.SetActive(false);
                _stations.Add(station);
            }
        if (_stations.Count == 0) Log.Warning($"effect showcase '{name}' has no stations among its children");
        else Show(startIndex);
    }

    protected override void OnFrame()
    {
        HoldFireEffectsOverUi(EventSystem.IsPointerOverUI() || AnyTouchOverUi());
        if (Input.GetKeyDown(KeyCode.RightArrow)) Step(1);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Step(-1);
        else if (SpaceFx.FirePressed && !EventSystem.IsPointerOverUI()) Fire(fromButton: false);
    }

    static bool AnyTouchOverUi()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (EventSystem.IsPointerOverUI(Input.GetTouch(i).fingerId)) return true;
        return false;
    }

    void HoldFireEffectsOverUi(bool hold)
    {
        if (_shown is null) return;
        foreach (var fx in _shown.GetComponentsInChildren<PlanetExplosionSequence>()) fx.enabled = !hold;
        foreach (var fx in _shown.GetComponentsInChildren<TeleportEffect>()) fx.enabled = !hold;
    }

    void SetOffHeldEffects()
    {
        HoldFireEffectsOverUi(false);
        foreach (var fx in _shown!.GetComponentsInChildren<PlanetExplosionSequence>()) fx.StartRoutine(nameof(fx.ExplodePlanet));
        foreach (var fx in _shown.GetComponentsInChildren<TeleportEffect>())
            if (fx is Teleport) fx.SetOff();
    }

    /// <summary>Moves to the next (+1) or previous (−1) station, wrapping round.</summary>
    public void Step(int by)
    {
        if (_stations.Count > 0) Show(((_index + by) % _stations.Count + _stations.Count) % _stations.Count);
    }

    /// <summary>Sets the current station off, as "Fire1" and the Fire button do. From the button, the effects that
    /// answer "Fire1" themselves are set off here, since they are held while the pointer is on the button.</summary>
    public void Fire(bool fromButton = true)
    {
        if (current is not { } station) return;
        station.Fire();
        if (fromButton && !station.firesOnButton) SetOffHeldEffects();
        StartProgress(station);
        Refresh();
    }

    /// <summary>Replaces what is on show with a fresh copy of station <paramref name="i"/>.</summary>
    public void Show(int i)
    {
        if (_stations.Count == 0) return;
        _index = Math.Clamp(i, 0, _stations.Count - 1);
        if (_shown is not null) Destroy(_shown);
        _shown = Instantiate(_stations[_index].sceneObject, transform);
        _shown.name = _stations[_index].name + " (showing)";
        _shown.SetActive(true);
        Cursor.visible = true;
        StopProgress();
        Refresh();
    }
}
