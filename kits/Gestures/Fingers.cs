using Engine.Input;
using Kits.Ads;

namespace Kits.Gestures;

/// <summary>
/// The fingers on the screen this frame as the gestures see them: the legacy touches that are still down (on a
/// desktop the left mouse button is touch 0). None while an interstitial covers the screen: the game must not move
/// under it. Screen pixels, origin bottom-left. Main thread.
/// </summary>
static class Fingers
{
    public static bool IsBlocked => AdSdk.IsBlockingPointer;

    /// <summary>This frame's wheel movement (up is positive), zero while blocked.</summary>
    public static float Wheel => IsBlocked ? 0 : Input.mouseScrollDelta.Y;

    public static int CountDown()
    {
        if (IsBlocked) return 0;
        int n = 0;
        for (int i = 0; i < Input.touchCount; i++)
            if (IsDown(Input.GetTouch(i))) n++;
        return n;
    }

    /// <summary>The first <paramref name="count"/> fingers that are down, in touch order.</summary>
    public static int Fill(Span<Touch> into)
    {
        if (IsBlocked) return 0;
        int n = 0;
        for (int i = 0; i < Input.touchCount && n < into.Length; i++)
        {
            var t = Input.GetTouch(i);
            if (IsDown(t)) into[n++] = t;
        }
        return n;
    }

    static bool IsDown(Touch t) => t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}
