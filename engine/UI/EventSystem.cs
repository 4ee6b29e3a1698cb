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
        var gui = ScreenToGui(screenPoint);
        var hits = new List<UiRaycastHit>();
        var all = UiTree.GraphicsInDrawOrder();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var (g, canvas) = all[i];
            if (!g.raycastTarget) continue;
            var r = g.rectLayout!.screenRect;
            if (r.Contains(gui)) hits.Add(new UiRaycastHit(g, canvas, r));
        }
        return hits;
    }

    /// <summary>Whether the mouse pointer is over a UI element.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(UiPointer.Mouse);

    /// <summary>Whether that pointer (a finger id, or <see cref="UiPointer.Mouse"/>) exists and is over a UI element.</summary>
    public static bool IsPointerOverUI(int pointerId) =>
        UiPointer.TryGetPosition(pointerId, out var p) && RaycastAll(p).Count > 0;

    /// <summary>Screen point (origin bottom-left, y up) to UI pixels (origin top-left, y down).</summary>
    public static Vector2 ScreenToGui(Vector2 screenPoint) => new(screenPoint.X, Screen.height - screenPoint.Y);

    /// <summary>Acts on the presses and releases fed since the last call; the UI module calls it each frame.</summary>
    public static void Process()
    {
        bool touching = UiPointer.All.Any(p => p.id != UiPointer.Mouse);
        foreach (var p in UiPointer.All.ToArray())
        {
            bool dispatch = p.id != UiPointer.Mouse || !touching;
            if (p.pressed && !p.wasPressed && dispatch) Press(p);
            else if (!p.pressed && p.wasPressed) Release(p);
            p.wasPressed = p.pressed;
            if (p.removed) UiPointer.Forget(p);
        }
    }

    static void Press(PointerState p)
    {
        var e = EventAt(p);
        p.downTarget = Handler<IPointerDownHandler>(e.target);
        p.clickTarget = Handler<IPointerClickHandler>(e.target);
        if (p.downTarget is IPointerDownHandler h) UiEventDispatch.Guard(Describe(p.downTarget, "OnPointerDown"), () => h.OnPointerDown(e));
    }

    static void Release(PointerState p)
    {
        var e = EventAt(p);
        if (p.downTarget is IPointerUpHandler up && Component.IsAlive(p.downTarget))
            UiEventDispatch.Guard(Describe(p.downTarget, "OnPointerUp"), () => up.OnPointerUp(e));
        var under = Handler<IPointerClickHandler>(e.target);
        if (under is not null && under == p.clickTarget && under is IPointerClickHandler click)
            UiEventDispatch.Guard(Describe(under, "OnPointerClick"), () => click.OnPointerClick(e));
        p.downTarget = p.clickTarget = null;
    }

    static PointerEvent EventAt(PointerState p)
    {
        var hits = RaycastAll(p.position);
        return new PointerEvent { pointerId = p.id, position = p.position, target = hits.Count > 0 ? hits[0].sceneObject : null };
    }

    // The first live handler on the hit object or up its parents.
    static Component? Handler<T>(SceneObject? hit) where T : class
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
            foreach (var c in t.sceneObject.components)
                if (c is T && c.isActiveAndEnabled) return c;
        return null;
    }

    static string Describe(Component c, string what) => $"{what} of '{c.name}' ({c.GetType().Name})";
}
