using Engine;
using Engine.UI;

namespace Kestrune.App.Demo;

/// <summary>
/// The demo's title and hint, drawn with the immediate GUI in the top-left corner of the window, and the
/// handlers of its widgets: a burst of sparks on demand and the planet's spin on and off.
/// </summary>
public sealed class DemoHud : Component
{
    public string title = "Kestrune engine demo";
    public string hint = "";

    /// <summary>Where the title goes, in window pixels (origin top-left); the hint sits right below it.</summary>
    public Rect area = new(20, 16, 520, 34);
    public int titleSize = 26;
    public Color titleColor = new(1f, 0.9f, 0.6f, 1);
    public int hintSize = 16;
    public Color hintColor = new(0.75f, 0.8f, 0.9f, 1);

    public Engine.Rendering.ParticleSystem? sparks;
    public int burstCount = 80;
    public Spinner? spinner;

    /// <summary>Bursts asked for by the button so far; published as "demo.bursts".</summary>
    public int bursts;

    readonly GuiStyle _titleStyle = new();
    readonly GuiStyle _hintStyle = new();

    protected override void OnGui()
    {
        Style(_titleStyle, titleSize, titleColor);
        Gui.Label(area, title, _titleStyle);
        if (hint.Length == 0) return;
        Style(_hintStyle, hintSize, hintColor);
        Gui.Label(new Rect(area.x, area.yMax, area.width, hintSize + 8), hint, _hintStyle);
    }

    static void Style(GuiStyle style, int size, Color color)
    {
        style.fontSize = size;
        style.normal.textColor = color;
    }

    public void Burst()
    {
        if (sparks is null) return;
        sparks.Emit(burstCount);
        bursts++;
        Stats.Add("demo.bursts");
    }

    public void SetSpin(bool on)
    {
        if (spinner is not null) spinner.enabled = on;
    }
}
