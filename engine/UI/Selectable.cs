namespace Engine.UI;

/// <summary>
/// Base of the widgets a pointer presses (buttons, toggles): the interactable switch and the colour tint of the
/// target graphic by state (normal, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    /// <summary>The graphic tinted by state; the graphic of the same object when empty.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    int _pressCount;

    /// <summary>True while a pointer that went down on this widget is held.</summary>
    public bool isPressed => _pressCount > 0;

    internal Color CurrentTint => !interactable ? disabledColor : isPressed ? pressedColor : normalColor;

    protected internal override void OnEnable()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null) targetGraphic.TintSource = this;
    }

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        if (targetGraphic is not null && targetGraphic.TintSource == this) targetGraphic.TintSource = null;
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
