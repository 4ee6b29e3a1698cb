using Engine.UI;

namespace Engine.Input;

/// <summary>
/// Hands this frame's pointers to the UI: the mouse, and every real finger under its finger id (an ended finger
/// is removed). Runs at the end of the input update, so a UI module added after the input module sees them.
/// </summary>
static class UiPointerFeed
{
    public static void Feed()
    {
        if (Input.mousePresent)
            UiPointer.Feed(UiPointer.Mouse, new Vector2(Input.mousePosition.X, Input.mousePosition.Y), Input.GetMouseButton(0));
        foreach (var t in Input.ScreenTouches)
        {
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) UiPointer.Remove(t.fingerId);
            else UiPointer.Feed(t.fingerId, t.position, pressed: true);
        }
    }
}
