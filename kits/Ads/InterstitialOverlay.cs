using Engine;
using Engine.UI;

namespace Kits.Ads;

/// <summary>
/// The interstitial on screen: a full-screen shade with an "advertisement" panel, and a close button that appears
/// after <see cref="AdSdk.CloseButtonDelaySeconds"/>. While open it catches the pointer through a full-screen UI element
/// (<see cref="AdPointerCatcher"/>), so the UI event system reports the pointer as over the UI. GUI frame (top-left, y down).
/// Main thread.
/// </summary>
public sealed class InterstitialOverlay
{
    static readonly Color Shade = new(0.02f, 0.02f, 0.05f, 0.92f);
    static readonly Color Panel = new(0.93f, 0.93f, 0.9f, 1f);
    static readonly Color Ink = new(0.1f, 0.1f, 0.12f, 1f);
    static readonly Color CloseFill = new(0.2f, 0.2f, 0.22f, 1f);

    readonly float _openedAt;

    InterstitialOverlay(MediationManager owner)
    {
        Owner = owner;
        _openedAt = Time.realtimeSinceStartup;
    }

    /// <summary>The interstitial on screen, or null.</summary>
    public static InterstitialOverlay? Current { get; private set; }

    public MediationManager Owner { get; }

    public bool IsCloseButtonVisible => Time.realtimeSinceStartup - _openedAt >= AdSdk.CloseButtonDelaySeconds;

    public static Rect PanelRect
    {
        get
        {
            float w = Screen.width * 0.8f, h = Screen.height * 0.8f;
            return new Rect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    public static Rect CloseButtonRect
    {
        get
        {
            var p = PanelRect;
            float size = Math.Max(32, Math.Min(Screen.width, Screen.height) * 0.08f);
            return new Rect(p.xMax - size - 8, p.y + 8, size, size);
        }
    }

    internal static void Open(MediationManager owner)
    {
        Current = new InterstitialOverlay(owner);
        KitsHost.CatchPointer(true);
    }

    /// <summary>A press at a GUI point: closes the interstitial when it lands on the visible close button. Always swallowed.</summary>
    public bool PressAt(Vector2 guiPoint)
    {
        if (Current != this || !IsCloseButtonVisible || !CloseButtonRect.Contains(guiPoint)) return false;
        Close();
        return true;
    }

    internal void Draw()
    {
        var painter = UiPainter.Current;
        painter.FillRect(new Rect(0, 0, Screen.width, Screen.height), Shade);
        var panel = PanelRect;
        painter.FillRect(panel, Panel);
        int font = Math.Max(14, Screen.height / 14);
        painter.DrawText(panel, "advertisement", font, Ink, TextAnchor.MiddleCenter);
        if (AdSdk.TestDeviceIds.Count > 0)
            painter.DrawText(new Rect(panel.x + 12, panel.yMax - font, panel.width, font), "test", font / 2, Ink, TextAnchor.LowerLeft);
        if (!IsCloseButtonVisible) return;
        var close = CloseButtonRect;
        painter.FillRect(close, CloseFill);
        painter.DrawText(close, "X", (int)(close.height * 0.6f), Panel, TextAnchor.MiddleCenter);
    }

    void Close()
    {
        Current = null;
        KitsHost.CatchPointer(false);
        Owner.RaiseClosed();
    }

    /// <summary>Takes the overlay away without a closed event (SDK reset).</summary>
    internal void Dismiss()
    {
        if (Current != this) return;
        Current = null;
        KitsHost.CatchPointer(false);
    }
}
