namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off (with their events).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    /// <summary>When false a click on the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => _toggles;

    public Toggle? activeToggle => _toggles.FirstOrDefault(t => t.isOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
        if (t.isOn) TurnOthersOff(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }
}
