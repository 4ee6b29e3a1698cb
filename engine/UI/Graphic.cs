namespace Engine.UI;

/// <summary>
/// A visible UI element: draws itself into its object's <see cref="RectLayout"/> and, when
/// <see cref="raycastTarget"/> is set, catches the pointer there. Main thread.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer hits this element (and so counts as over the UI).</summary>
    public bool raycastTarget = true;

    // A selectable (button, toggle) tints its target graphic by its state; a toggle hides its check mark.
    internal Selectable? TintSource;
    internal bool HiddenByToggle;
    bool _warnedNoRect;

    public RectLayout? rectLayout => GetComponent<RectLayout>();

    /// <summary>The colour drawn this frame: <see cref="color"/> times the tint of the owning button or toggle.</summary>
    public Color drawColor => Tinter() is { } s ? color * s.CurrentTint : color;

    // A selectable that names this graphic as its target, else one on the same object that names none.
    Selectable? Tinter()
    {
        if (TintSource is { } named && IsAlive(named) && named.isActiveAndEnabled && named.targetGraphic == this) return named;
        return GetComponent<Selectable>() is { targetGraphic: null, isActiveAndEnabled: true } own ? own : null;
    }

    internal bool IsShown => isActiveAndEnabled && !HiddenByToggle && rectLayout is not null;

    internal void WarnNoRect()
    {
        if (_warnedNoRect || !isActiveAndEnabled) return;
        _warnedNoRect = true;
        Log.Warning($"{GetType().Name} on '{name}' has no RectLayout on its object, so it is neither drawn nor hit");
    }

    internal abstract void Draw(IUiPainter painter, Rect screenRect, float scale);
}
