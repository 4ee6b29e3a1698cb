using Engine;
using Engine.Input;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The way back from a scene of the build that has no game interface (the extras the planet list opens): Esc there
/// loads the planet that was played last, and a small hint says so. Lives on the cache's object, which survives
/// scene loads. Main thread.
/// </summary>
public class ExtrasReturn : Component, ISceneReturn, IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead => [KeyCode.Escape];

    public string hint = "Esc  back to the planets";
    [AuthoredRange(1, 512)] public int fontSize = 20;
    public Color textColor = new(0.92f, 0.95f, 1f, 0.75f);
    readonly GuiStyle _style = new() { alignment = TextAnchor.UpperRight };
    string _lastPlanet = "";

    bool InGameScene => IsAlive(GameManager.gm) && GameManager.gm!.sceneObject.scene == SceneManager.GetActiveScene();

    protected override void OnFrame()
    {
        if (InGameScene)
        {
            _lastPlanet = SceneManager.GetActiveScene().name;
            return;
        }
        if (_lastPlanet.Length == 0 || !Input.GetKeyDown(KeyCode.Escape)) return;
        GameManager.SetPause(false);
        SceneManager.LoadScene(_lastPlanet);
    }

    protected override void OnGui()
    {
        if (InGameScene || _lastPlanet.Length == 0) return;
        _style.fontSize = fontSize;
        _style.normal.textColor = textColor;
        Gui.Label(new Rect(Screen.width - 420, 12, 404, fontSize + 8), hint, _style);
    }
}
