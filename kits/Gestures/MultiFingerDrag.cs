using Engine;
using Engine.Input;
using Engine.UI;

namespace Kits.Gestures;

/// <summary>
/// Reports, every frame while exactly <see cref="fingerCount"/> fingers are down (on a desktop: the left mouse
/// button as one finger), how far they moved since the last frame, in screen pixels (x right, y up): through
/// <see cref="dragDelta"/> and the <see cref="onDrag"/> event. Switching the component off stops the reports.
/// Main thread.
/// </summary>
public sealed class MultiFingerDrag : Component
{
    [AuthoredRange(1, 10)] public int fingerCount = 1;

    /// <summary>Raised each frame of a drag with that frame's movement, zero on the first frame.</summary>
    public UiEvent<Vector2> onDrag = new();

    /// <summary>This frame's movement of the dragging fingers; zero when no drag is under way.</summary>
    public Vector2 dragDelta { get; private set; }

    public bool isDragging { get; private set; }

    protected override void OnFrame()
    {
        isDragging = TryMeasure(out var delta);
        dragDelta = delta;
        if (isDragging) onDrag.Invoke(delta);
    }

    protected override void OnDisable()
    {
        isDragging = false;
        dragDelta = Vector2.Zero;
    }

    // The mean movement of the fingers; a finger that just touched has not moved yet.
    bool TryMeasure(out Vector2 delta)
    {
        delta = Vector2.Zero;
        int wanted = Math.Max(1, fingerCount);
        if (Fingers.CountDown() != wanted) return false;
        Span<Touch> fingers = stackalloc Touch[Math.Min(wanted, 10)];
        int n = Fingers.Fill(fingers);
        for (int i = 0; i < n; i++)
            if (fingers[i].phase != TouchPhase.Began) delta += fingers[i].deltaPosition;
        delta /= n;
        return true;
    }
}
