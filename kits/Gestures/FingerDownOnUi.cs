using Engine;
using Engine.Input;
using Engine.UI;

namespace Kits.Gestures;

/// <summary>
/// Raises <see cref="onFingerDown"/> when a finger (or the mouse) goes down on this object's UI element, that is,
/// when the element or one of its children is the top-most UI under the new touch. It watches input itself, so it
/// works beside a button on the same element. At most once per frame. Main thread.
/// </summary>
public sealed class FingerDownOnUi : Component
{
    public UiEvent onFingerDown = new();

    protected override void OnFrame()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && IsMineAt(t.position))
            {
                onFingerDown.Invoke();
                return;
            }
        }
    }

    static readonly List<UiRaycastHit> Hits = new();

    bool IsMineAt(Vector2 screen)
    {
        EventSystem.RaycastAll(screen, Hits);
        bool mine = Hits.Count > 0 && (Hits[0].sceneObject == sceneObject || Hits[0].sceneObject.transform.IsChildOf(transform));
        Hits.Clear();
        return mine;
    }
}
