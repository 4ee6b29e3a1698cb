namespace Engine.UI;

/// <summary>
/// The UI's pointer handling: ray casts against the shown UI elements, "is the pointer over the UI", and the
/// press, release and click events of the fed pointers (<see cref="UiPointer"/>). While any touch is fed, the
/// mouse only hovers, so a mouse that also drives touch 0 does not click twice. Process-wide, main thread.
/// </summary>
public static class EventSystem
{
    /// <summary>
    /// Every UI element that catches the pointer at a screen point (pixels, origin bottom-left, y up),
    /// top-most first.
    /// </summary>
    public static List<UiRaycastHit> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<UiRaycastHit>();
        RaycastAll(screenPoint, hits);
        return hits;
    }

    /// <summary>Fills <paramref name="hits"/> (cleared first) like <see cref="RaycastAll(Vector2)"/>, without allocating.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> hits)
    {
        hits.Clear();
        Cast(screenPoint, hits);
    }

    /// <summary>Whether any UI element catches the pointer at a screen point (pixels, origin bottom-left, y up).</summary>
    public static bool IsOverUI(Vector2 screenPoint) => Cast(screenPoint, null);

    // Walks the shown graphics top-most first; with no hit list it stops at the first hit.
    static bool Cast(Vector2 screenPoint, List<UiRaycastHit>? hits)
    {
        var gui = ScreenToGui(screenPoint);
        var shown = Scratch<ShownGraphic>.Rent();
        UiTree.GraphicsInDrawOrder(shown);
        bool any = false;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var (g, canvas, clip) = shown[i];
            if (!g.raycastTarget || (clip is { } c && !c.Contains(gui))) continue;
            var r = g.rectLayout!.screenRect;
            if (!r.Contains(gui)) continue;
            any = true;
            if (hits is null) break;
            hits.Add(new UiRaycastHit(g, canvas, r));
        }
        Scratch<ShownGraphic>.Return(shown);
        return any;
    }

    /// <summary>Whether the mouse pointer is over a UI element.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(UiPointer.Mouse);

    /// <summary>Whether that pointer (a finger id, or <see cref="UiPointer.Mouse"/>) exists and is over a UI element.</summary>
    public static bool IsPointerOverUI(int pointerId) =>
        UiPointer.TryGetPosition(pointerId, out var p) && IsOverUI(p);

    // The selectable under the mouse as of the latest processing.
    internal static Component? Hovered => UiPointerState.Current?.Hovered;

    /// <summary>Screen point (origin bottom-left, y up) to UI pixels (origin top-left, y down).</summary>
    public static Vector2 ScreenToGui(Vector2 screenPoint) => new(screenPoint.X, Screen.height - screenPoint.Y);

    /// <summary>Acts on the presses and releases fed since the last call; the UI module calls it each frame.</summary>
    public static void Process()
    {
        if (UiPointerState.Current is not { } state) return;
        state.Hovered = null;
        if (UiPointer.TryGetPosition(UiPointer.Mouse, out var mouse))
        {
            var hits = Scratch<UiRaycastHit>.Rent();
            RaycastAll(mouse, hits);
            if (hits.Count > 0) state.Hovered = Handler<Selectable>(hits[0].sceneObject);
            Scratch<UiRaycastHit>.Return(hits);
        }
        bool touching = false;
        var all = UiPointer.All;
        for (int i = 0; i < all.Count; i++) touching |= all[i].id != UiPointer.Mouse;
        // Handlers may feed or forget pointers, so walk a copy (its array is kept between frames).
        int count = all.Count;
        if (count == 0) return;
        if (state.Copy.Length < count) state.Copy = new PointerState[count * 2];
        var copy = state.Copy;
        for (int i = 0; i < count; i++) copy[i] = all[i];
        for (int k = 0; k < count; k++)
        {
            var p = copy[k];
            copy[k] = null!;
            bool dispatch = p.id != UiPointer.Mouse || !touching;
            if (p.pressed && !p.wasPressed && dispatch) Press(p);
            else if (p.pressed && p.wasPressed) Drag(p);
            else if (!p.pressed && p.wasPressed) Release(p);
            p.wasPressed = p.pressed;
            if (p.removed) UiPointer.Forget(p);
        }
    }

    // Presses and releases on the planet (no handler) make no event object.
    static void Press(PointerState p)
    {
        var target = TargetAt(p);
        p.downTarget = Handler<IPointerDownHandler>(target);
        p.clickTarget = Handler<IPointerClickHandler>(target);
        p.dragTarget = Handler<IDragHandler>(target);
        p.lastDragPosition = p.position;
        p.dragging = false;
        if (p.downTarget is IPointerDownHandler h) UiEventDispatch.Guard(p.downTarget, "OnPointerDown", h, EventAt(p, target), static (h, e) => h.OnPointerDown(e));
    }

    static void Release(PointerState p)
    {
        var target = TargetAt(p);
        PointerEvent? e = null;
        if (p.downTarget is IPointerUpHandler up && Component.IsAlive(p.downTarget))
            UiEventDispatch.Guard(p.downTarget, "OnPointerUp", up, e = EventAt(p, target), static (h, e) => h.OnPointerUp(e));
        var under = Handler<IPointerClickHandler>(target);
        if (under is not null && under == p.clickTarget && under is IPointerClickHandler click)
            UiEventDispatch.Guard(under, "OnPointerClick", click, e ?? EventAt(p, target), static (h, e) => h.OnPointerClick(e));
        p.downTarget = p.clickTarget = p.dragTarget = null;
        p.dragging = false;
    }

    /// <summary>Pixels a pointer travels from its press before a drag starts (and the press stops being a click).</summary>
    public static float dragThreshold { get; set; } = 10;

    static void Drag(PointerState p)
    {
        if (p.dragTarget is not IDragHandler handler || !Component.IsAlive(p.dragTarget) || p.position == p.lastDragPosition) return;
        if (!p.dragging)
        {
            if (Vector2.Distance(p.position, p.lastDragPosition) < dragThreshold) return;
            p.dragging = true;
            p.clickTarget = null;
        }
        var e = new PointerEvent { pointerId = p.id, position = p.position, target = p.dragTarget.sceneObject, delta = p.position - p.lastDragPosition };
        p.lastDragPosition = p.position;
        UiEventDispatch.Guard(p.dragTarget, "OnDrag", handler, e, static (h, e) => h.OnDrag(e));
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> over a screen point (origin bottom-left, y up).</summary>
    public static void Scroll(Vector2 screenPoint, float notches)
    {
        if (notches == 0) return;
        var hits = RaycastAll(screenPoint);
        var target = hits.Count > 0 ? Handler<IScrollHandler>(hits[0].sceneObject) : null;
        if (target is not IScrollHandler handler) return;
        var e = new PointerEvent { pointerId = UiPointer.Mouse, position = screenPoint, target = hits[0].sceneObject, delta = new Vector2(0, notches) };
        UiEventDispatch.Guard(target, "OnScroll", handler, e, static (h, e) => h.OnScroll(e));
    }

    // The top-most element under the pointer.
    static SceneObject? TargetAt(PointerState p)
    {
        var hits = Scratch<UiRaycastHit>.Rent();
        RaycastAll(p.position, hits);
        var target = hits.Count > 0 ? hits[0].sceneObject : null;
        Scratch<UiRaycastHit>.Return(hits);
        return target;
    }

    static PointerEvent EventAt(PointerState p, SceneObject? target) => new() { pointerId = p.id, position = p.position, target = target };

    // The first live handler on the hit object or up its parents.
    static Component? Handler<T>(SceneObject? hit) where T : class
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled) return components[i];
        }
        return null;
    }
}
