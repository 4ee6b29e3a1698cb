using Engine.Input;
using LegacyInput = Engine.Input.Input;

namespace Engine.UI;

/// <summary>
/// Feeds <see cref="UiPointer"/> from the legacy input: the mouse with its left button, and every touch by
/// finger id (on a desktop the mouse's stand-in touch 0 too; the event system then clicks once). Main thread.
/// </summary>
static class InputPointerFeed
{
    static readonly HashSet<int> Seen = new();

    public static void Feed()
    {
        if (LegacyInput.mousePresent)
        {
            var m = LegacyInput.mousePosition;
            UiPointer.Feed(UiPointer.Mouse, new Vector2(m.X, m.Y), LegacyInput.GetMouseButton(0));
            EventSystem.Scroll(new Vector2(m.X, m.Y), LegacyInput.mouseScrollDelta.Y);
        }
        else UiPointer.Remove(UiPointer.Mouse);

        Seen.Clear();
        for (int i = 0; i < LegacyInput.touchCount; i++)
        {
            var t = LegacyInput.GetTouch(i);
            Seen.Add(t.fingerId);
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            UiPointer.Feed(t.fingerId, t.position, pressed: !ended);
            if (ended) UiPointer.Remove(t.fingerId);
        }
        UiPointer.RemoveTouchesExcept(Seen);
    }
}
