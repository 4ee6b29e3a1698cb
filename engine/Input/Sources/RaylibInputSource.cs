using Raylib_cs;

namespace Engine.Input;

/// <summary>
/// Polls the open raylib window: pointer (flipped to the bottom-left origin), buttons, wheel, keys and real touch
/// points, and applies the cursor lock and visibility. Polls nothing while no window is open. Main thread.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    CursorLockMode _appliedLock = CursorLockMode.None;
    bool _appliedVisible = true;

    public void Poll(InputSnapshot snapshot)
    {
        if (!Raylib.IsWindowReady()) return;
        ApplyCursor();
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        snapshot.mousePosition = new Vector2(mouse.X, height - mouse.Y);
        snapshot.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        snapshot.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        snapshot.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        snapshot.scroll += Raylib.GetMouseWheelMoveV();
        snapshot.keys.Clear();
        foreach (var (code, key) in RaylibKeys.Map)
            if (Raylib.IsKeyDown(key)) snapshot.keys.Add(code);
        PollTouches(snapshot, height, mouse);
    }

    static void PollTouches(InputSnapshot snapshot, int height, Vector2 mouse)
    {
        snapshot.touchPoints.Clear();
        int count = Raylib.GetTouchPointCount();
        // On the desktop raylib may echo a held left button as touch point 0; the mouse already drives touch 0.
        if (count == 1 && Raylib.IsMouseButtonDown(MouseButton.Left) && Raylib.GetTouchPosition(0) == mouse) return;
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            snapshot.SetTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
    }

    void ApplyCursor()
    {
        if (Cursor.lockState != _appliedLock)
        {
            if (Cursor.lockState == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _appliedLock = Cursor.lockState;
        }
        if (Cursor.visible != _appliedVisible && Cursor.lockState != CursorLockMode.Locked)
        {
            if (Cursor.visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            _appliedVisible = Cursor.visible;
        }
    }
}
