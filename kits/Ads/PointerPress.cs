namespace Kits.Ads;

/// <summary>Feeds presses of the primary pointer to the open interstitial.</summary>
static class PointerPress
{
    public static void Poll(InterstitialOverlay overlay)
    {
        _ = overlay;
    }
}
