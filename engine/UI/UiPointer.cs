namespace Engine.UI;

/// <summary>
/// The pointers the UI sees: the mouse (<see cref="Mouse"/>) and one per touching finger (its finger id). The
/// input module feeds them once per frame; tests feed them directly. Positions are screen pixels with the origin
/// at the bottom-left, y up, as input reports them. The pointers belong to the current runner (a new runner starts
/// with none); without a runner there are none and feeds are dropped. Main thread.
/// </summary>
public static class UiPointer
{
    public const int Mouse = -1;

    static readonly List<PointerState> None = new();

    static List<PointerState> Pointers => UiPointerState.Current?.Pointers ?? None;

    /// <summary>Sets where a pointer is and whether it is held. Press and release are acted on when the UI
    /// processes its pointers (<see cref="EventSystem.Process"/>, at the start of each frame).</summary>
    public static void Feed(int pointerId, Vector2 screenPosition, bool pressed)
    {
        if (UiPointerState.Current is not { } state) return;
        var p = Find(pointerId);
        if (p is null)
        {
            if (state.Spare.TryPop(out p)) p.Reuse(pointerId);
            else p = new PointerState(pointerId);
            state.Pointers.Add(p);
        }
        p.position = screenPosition;
        p.pressed = pressed;
        p.removed = false;
    }

    /// <summary>A touch ended and is gone: it is released (if held) at the next processing, then forgotten.</summary>
    public static void Remove(int pointerId)
    {
        var p = Find(pointerId);
        if (p is null) return;
        p.pressed = false;
        p.removed = true;
    }

    /// <summary>Removes every touch pointer whose finger is not in the set (fingers the input no longer reports).</summary>
    public static void RemoveTouchesExcept(IReadOnlySet<int> fingerIds)
    {
        foreach (var p in Pointers)
            if (p.id != Mouse && !fingerIds.Contains(p.id)) Remove(p.id);
    }

    /// <summary>Forgets every pointer without any release (tests, scene resets).</summary>
    public static void Clear() => Pointers.Clear();

    /// <summary>Whether the pointer exists (the mouse once fed, a touch while its finger is down) and where.</summary>
    public static bool TryGetPosition(int pointerId, out Vector2 screenPosition)
    {
        var p = Find(pointerId);
        screenPosition = p?.position ?? default;
        return p is not null;
    }

    public static bool IsPressed(int pointerId) => Find(pointerId)?.pressed ?? false;

    internal static IReadOnlyList<PointerState> All => Pointers;

    internal static void Forget(PointerState p)
    {
        if (UiPointerState.Current is { } state && state.Pointers.Remove(p)) state.Spare.Push(p);
    }

    static PointerState? Find(int id)
    {
        foreach (var p in Pointers)
            if (p.id == id) return p;
        return null;
    }
}
