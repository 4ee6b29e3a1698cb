namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off (with their events).</summary>
public sealed class ToggleGroup : Component
{
    /// <summary>When false a click on the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    /// <summary>The live toggles whose <see cref="Toggle.group"/> is this group, in scene order.</summary>
    public Toggle[] toggles => FindObjectsOfType<Toggle>().Where(t => t.group == this).ToArray();

    public Toggle? activeToggle => toggles.FirstOrDefault(t => t.isOn);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in toggles)
            if (t != on && t.isOn) t.isOn = false;
    }
}
