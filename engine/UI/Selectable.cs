namespace Engine.UI;

/// <summary>
/// Base of the widgets a pointer presses (buttons, toggles): the interactable switch and the colour tint of the
/// target graphic by state (normal, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by state; when empty, the graphic of the same object.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    /// <summary>While the mouse rests over the widget.</summary>
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    int _pressCount;

    /// <summary>True while a pointer that went down on this widget is held.</summary>
    public bool isPressed => _pressCount > 0;

    /// <summary>True while the mouse pointer is over the widget (and over nothing above it).</summary>
    public bool isHovered => EventSystem.Hovered == this;

    /// <summary>True while a gamepad's focus rests on the widget (see <see cref="UiFocus"/>); drawn like a hover.</summary>
    public bool isFocused { get; set; }

    internal Color CurrentTint => !interactable ? disabledColor : isPressed ? pressedColor : isHovered || isFocused ? highlightedColor : normalColor;

    /// <summary>Does what a click does (a gamepad's confirm button on the focused widget); nothing when not interactable.</summary>
    public void Submit()
    {
        if (interactable) Press();
    }

    protected internal override void OnEnable()
    {
        if (targetGraphic is not null) targetGraphic.TintSource = this;
    }

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        isFocused = false;
    }

    // The target may be assigned after the widget is enabled; claim it before the UI draws.
    protected internal override void OnLateFrame()
    {
        if (targetGraphic is not null) targetGraphic.TintSource = this;
    }

    public void OnPointerDown(PointerEvent e) => _pressCount++;

    public void OnPointerUp(PointerEvent e) => _pressCount = Math.Max(0, _pressCount - 1);

    public void OnPointerClick(PointerEvent e)
    {
        if (interactable) Press();
    }

    /// <summary>What a click does when the widget is interactable.</summary>
    protected abstract void Press();
}
