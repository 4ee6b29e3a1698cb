using Engine;
using Engine.UI;

namespace Kestrune;

/// <summary>A category tab of the planet list: its key (lower case), its label and its colour while selected. Main thread.</summary>
public class PlanetCategory : Component
{
    /// <summary>The category key; the object's own name is <c>sceneObject.name</c>.</summary>
    public new string name = "";
    public string label = "";
    public Color activeColor = new(1f, 0.77f, 0.3f, 1f);
    public Text? text;
    public Image? image;

    protected override void OnStart()
    {
        if (IsAlive(text)) text!.text = label;
    }

    public void SetActive(bool active)
    {
        if (IsAlive(image)) image!.color = active ? activeColor : Color.white;
    }
}
