namespace Engine.UI;

/// <summary>
/// Grows a button (or any selectable) by <see cref="pressedScale"/> while a pointer holds it down, and puts its
/// own scale back on release; it grows about its centre, and the label and other children grow with it.
/// Main thread, before the UI draws.
/// </summary>
public sealed class PressScale : Component
{
    /// <summary>The widget watched; when empty, the selectable of the same object.</summary>
    public Selectable? target;
    public float pressedScale = 1.2f;

    Vector3 _restScale = Vector3.One;
    bool _scaled;

    /// <summary>True while the grown scale is applied.</summary>
    public bool isScaled => _scaled;

    // Pointer events are handled in the input step, before this, so a press shows in the frame it happens.
    protected internal override void OnFrame() => Apply();

    protected internal override void OnDisable() => Release();

    void Apply()
    {
        var watched = target ?? GetComponent<Selectable>();
        bool pressed = watched is not null && watched.isPressed && watched.interactable;
        if (pressed && !_scaled)
        {
            _restScale = transform.localScale;
            transform.localScale = _restScale * pressedScale;
            if (GetComponent<RectLayout>() is { } rect) rect.ScaleAboutCentre = true;
            _scaled = true;
        }
        else if (!pressed) Release();
    }

    void Release()
    {
        if (!_scaled) return;
        transform.localScale = _restScale;
        if (GetComponent<RectLayout>() is { } rect) rect.ScaleAboutCentre = false;
        _scaled = false;
    }
}
