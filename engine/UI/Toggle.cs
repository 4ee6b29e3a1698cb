namespace Engine.UI;

/// <summary>
/// An on/off widget: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/> with the new
/// state; its check-mark <see cref="graphic"/> shows only while it is on. In a <see cref="group"/> at most one
/// toggle is on.
/// </summary>
public sealed class Toggle : Selectable
{
    [Authored] bool _isOn = true;

    /// <summary>The check mark; hidden while off.</summary>
    public Graphic? graphic;
    public ToggleGroup? group;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckMark();
    }

    // The check mark may be assigned after the toggle is enabled; keep it in step before the UI draws.
    protected internal override void OnLateFrame()
    {
        base.OnLateFrame();
        ShowCheckMark();
    }

    protected override void Press()
    {
        if (_isOn && group is { allowSwitchOff: false }) return;
        isOn = !_isOn;
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowCheckMark(); return; }
        _isOn = value;
        ShowCheckMark();
        if (value) group?.TurnOthersOff(this);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowCheckMark()
    {
        if (graphic is not null) graphic.HiddenByToggle = !_isOn;
    }
}
