using System.Text.RegularExpressions;

namespace Kits.Ads;

/// <summary>
/// Process-wide settings of the advertisement SDK stand-in: the app's manager identifiers, the test devices and how
/// events are delivered. Nothing here touches the network: interstitials are in-game overlays. Main thread.
/// </summary>
public static partial class AdSdk
{
    static readonly List<string> DefaultManagerIds = ["kestrune-interstitial-main"];
    static IReadOnlyList<string> _testDeviceIds = [];

    /// <summary>The app's advertising manager identifiers; the game uses the one at index 0.</summary>
    public static List<string> ManagerIds { get; private set; } = [.. DefaultManagerIds];

    public static IReadOnlyList<string> TestDeviceIds => _testDeviceIds;

    /// <summary>True: events (interstitial closed) reach their handlers on the main thread; false: on a worker thread.</summary>
    public static bool InvokeEventsOnMainThread { get; set; }

    /// <summary>Real seconds a requested interstitial takes to become ready.</summary>
    public static float LoadSeconds { get; set; } = 1f;

    /// <summary>Real seconds after which a shown interstitial offers its close button.</summary>
    public static float CloseButtonDelaySeconds { get; set; } = 2f;

    /// <summary>
    /// What the interstitial shows: the app's own advert (a title and a few lines) in place of a network's. Empty, it
    /// shows a plain "advertisement" panel.
    /// </summary>
    public static (string title, string[] lines) HouseAd { get; set; } = ("", []);

    /// <summary>True while an interstitial covers the screen: the game must not react to the pointer under it.</summary>
    public static bool IsBlockingPointer => InterstitialOverlay.Current is not null;

    /// <summary>Registers the devices that receive test advertisements: each 32 upper-case hexadecimal digits.</summary>
    public static void SetTestDeviceIds(IEnumerable<string> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var list = ids.ToArray();
        foreach (var id in list)
            if (id is null || !DeviceId().IsMatch(id))
                throw new ArgumentException($"test-device id '{id}' is not 32 upper-case hexadecimal digits", nameof(ids));
        _testDeviceIds = list;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        ManagerIds = [.. DefaultManagerIds];
        _testDeviceIds = [];
        InvokeEventsOnMainThread = false;
        LoadSeconds = 1f;
        CloseButtonDelaySeconds = 2f;
        HouseAd = ("", []);
        InterstitialOverlay.Current?.Dismiss();
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex DeviceId();
}
