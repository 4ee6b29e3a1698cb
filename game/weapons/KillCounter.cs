using System.Globalization;
using Engine;
using Engine.Composition;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// Counts the destructible objects the player has shot down in this scene and shows the count in a small label in
/// the top-left corner. GUI pixels, origin top-left. Main thread.
/// </summary>
public class KillCounter : Component
{
    public float left = 20;
    public float top = 44;
    public int fontSize = 22;
    public Color textColor = new(1, 0.85f, 0.55f, 1);
    readonly GuiStyle _style = new();
    SignalBus? _signalBus;
    // The text is rebuilt only when the count changes, so drawing it allocates nothing.
    int _shown = -1;
    string _text = "";

    public int Kills { get; private set; }

    public void Construct(SignalBus signalBus)
    {
        _signalBus = signalBus;
        signalBus.Subscribe<DestructibleDestroyedSignal>(OnKill);
        if (sceneObject.scene is { } scene) Stats.PublishFor(scene, "player.kills", () => Kills);
    }

    void OnKill(DestructibleDestroyedSignal _) => Kills++;

    protected override void OnDestroy() => _signalBus?.Unsubscribe<DestructibleDestroyedSignal>(OnKill);

    public string Text
    {
        get
        {
            if (Kills != _shown)
            {
                _shown = Kills;
                _text = string.Format(CultureInfo.InvariantCulture, "Kills: {0}", Kills);
            }
            return _text;
        }
    }

    protected override void OnGui()
    {
        _style.fontSize = fontSize;
        _style.normal.textColor = textColor;
        _style.alignment = TextAnchor.UpperLeft;
        Gui.Label(new Rect(left, top, 300, fontSize + 8), Text, _style);
    }
}
