using Engine;
using Engine.Input;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// The slow-motion toggle: T (or the player's key) runs game time at a quarter of real time, so that a black hole or an explosion can be
/// watched; a label at the top of the screen says so. It works through the game clock's time scale, so the game
/// timer and everything paced by it slow down alike; a pause still stops everything and slow motion resumes after
/// it. GUI pixels, origin top-left. Main thread.
/// </summary>
public class SlowMotion : Component, IReadsKeys
{
    public IEnumerable<KeyCode> KeysRead => GameKeys.KeysOf(GameKeys.SlowMotion);

    public float slowScale = 0.25f;
    [AuthoredRange(1, 512)] public int fontSize = 22;
    public Color textColor = new(0.55f, 0.85f, 1, 1);
    /// <summary>The label; {0} is the key that toggles it.</summary>
    public string text = "SLOW MOTION  x1/4   ({0})";
    readonly GuiStyle _style = new();

    public bool IsSlow { get; private set; }

    protected override void OnCreate() => Stats.PublishFor(this, "game.slowMotion", () => IsAlive(this) && IsSlow ? 1 : 0);

    protected override void OnFrame()
    {
        if (GameKeys.Pressed(GameKeys.SlowMotion)) Toggle();
        // A pause owns the clock while it lasts; unpausing puts the scale back to 1, so slow motion takes it again.
        if (IsSlow && !GameManager.IsPause() && Time.timeScale != slowScale) Time.timeScale = slowScale;
    }

    public void Toggle()
    {
        IsSlow = !IsSlow;
        if (GameManager.IsPause()) return;
        Time.timeScale = IsSlow ? slowScale : 1;
    }

    protected override void OnDisable()
    {
        if (IsSlow && !GameManager.IsPause()) Time.timeScale = 1;
        IsSlow = false;
    }

    protected override void OnGui()
    {
        if (!IsSlow) return;
        _style.fontSize = fontSize;
        _style.normal.textColor = textColor;
        _style.alignment = TextAnchor.UpperCenter;
        Gui.Label(new Rect(0, 12, Screen.width, fontSize + 8), string.Format(System.Globalization.CultureInfo.InvariantCulture, text, GameKeys.KeyOf(GameKeys.SlowMotion)), _style);
    }
}
