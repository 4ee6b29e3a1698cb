using Engine;
using Engine.UI;

namespace Kits.Ads;

/// <summary>
/// The interstitial on screen: a full-screen shade with a panel showing the app's house advert (or a plain
/// "advertisement"), and a labelled close button that appears after <see cref="AdSdk.CloseButtonDelaySeconds"/>;
/// from then on the close key (<see cref="CloseByKey"/>, Esc in the game) closes it too. While open it catches the pointer through a full-screen UI element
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

    /// <summary>The close button: "Close  X" at the panel's top-right corner, sized to read on any window.</summary>
    public static Rect CloseButtonRect
    {
        get
        {
            var p = PanelRect;
            float height = Math.Max(36, Math.Min(Screen.width, Screen.height) * 0.08f);
            float width = Math.Min(p.width - 16, height * 3.2f);
            return new Rect(p.xMax - width - 8, p.y + 8, width, height);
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

    /// <summary>The close key: closes the interstitial once its close button shows; before that it is swallowed.</summary>
    public bool CloseByKey()
    {
        if (Current != this || !IsCloseButtonVisible) return false;
        Close();
        return true;
    }

    internal void Draw()
    {
        var painter = UiPainter.Current;
        painter.FillRect(new Rect(0, 0, Screen.width, Screen.height), Shade);
        var panel = PanelRect;
        painter.FillRect(panel, Panel);
        var (title, lines) = AdSdk.HouseAd;
        // Sized to the shorter side and the panel's width, so the longest line fits a portrait window too.
        int longest = Math.Max(title.Length, lines.Length == 0 ? "advertisement".Length : lines.Max(l => l.Length));
        int font = Math.Max(UiPainter.MinFontSize, (int)Math.Min(Math.Min(Screen.width, Screen.height) / 16f, panel.width * 0.9f / (0.62f * longest)));
        if (title.Length == 0) painter.DrawText(panel, "advertisement", font, Ink, TextAnchor.MiddleCenter);
        else DrawHouseAd(painter, panel, title, lines, font);
        if (AdSdk.TestDeviceIds.Count > 0)
            painter.DrawText(new Rect(panel.x + 12, panel.yMax - font, panel.width - 24, font), "test", Math.Max(UiPainter.MinFontSize, font / 2), Ink, TextAnchor.LowerLeft);
        if (!IsCloseButtonVisible) return;
        var close = CloseButtonRect;
        painter.FillRect(close, CloseFill);
        painter.DrawText(close, "Close  X", Math.Max(UiPainter.MinFontSize, (int)Math.Min(close.height * 0.45f, close.width / 6f)), Panel, TextAnchor.MiddleCenter);
    }

    static void DrawHouseAd(IUiPainter painter, Rect panel, string title, string[] lines, int font)
    {
        float titleHeight = font * 1.6f, lineHeight = font * 1.3f;
        float top = panel.y + (panel.height - titleHeight - lines.Length * lineHeight) / 2;
        painter.DrawText(new Rect(panel.x, top, panel.width, titleHeight), title, (int)(font * 1.3f), Ink, TextAnchor.MiddleCenter);
        for (int i = 0; i < lines.Length; i++)
            painter.DrawText(new Rect(panel.x, top + titleHeight + i * lineHeight, panel.width, lineHeight), lines[i], font, Ink, TextAnchor.MiddleCenter);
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
