using Engine;
using Engine.UI;

namespace Kestrune;

/// <summary>
/// One button of the planet list: the planet's icon, its display name and its scene. The button's own image takes
/// <see cref="activeColor"/> while its planet is the one being played. Main thread.
/// </summary>
public class PlanetIcon : Component
{
    public Image? image;
    public Text? text;
    public string sceneName = "";
    public Color activeColor = new(1f, 0.77f, 0.3f, 1f);
    public PlanetCategory? category;

    public void SetActive() => Tint(activeColor);

    public void SetInActive() => Tint(Color.white);

    void Tint(Color c)
    {
        if (GetComponent<Image>() is { } own) own.color = c;
    }
}
