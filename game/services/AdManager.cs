using Engine;
using Kits.Ads;

namespace Kestrune;

/// <summary>
/// The process-wide interstitial service: initialises the advertisement SDK once, keeps an interstitial loaded and
/// shows it on request at most once per 90 s of game time (pauses do not count), pausing the game while it is on
/// screen; closing it clears the pause. Survives scene loads. Main thread.
/// </summary>
public class AdManager
{
    public const float MinimumGameSecondsBetween = 90;

    // Test devices that receive test advertisements.
    static readonly string[] TestDeviceIds = ["5B2F1C9E7A4D4E08B36A0C1D2E3F4A5B", "C0FFEE00D15EA5E0BADC0DE012345678"];

    // Its ad network's closed event stops reaching it when its run ends, so a late close cannot unpause a later run.
    sealed class Live : IDisposable
    {
        public AdManager? instance;

        public void Dispose()
        {
            if (instance?.manager is { } m) m.InterstitialClosed -= instance.OnInterstitialClosed;
            instance = null;
        }
    }

    // The run's ad manager: a new runner makes its own.
    static readonly RunnerLocal<Live> Run = new();

    // Our own extras, in place of somebody else's advert.
    static readonly (string, string[]) HouseAd = ("More to blow up", [
        "The terraforming sandbox: dig and raise a planet",
        "The effects showcase: thirteen space effects",
        "Both under the planet list's extras tab",
    ]);

    public float _previousTimer;
    public MediationManager? manager;

    /// <summary>Interstitials shown in this run.</summary>
    public int ShownCount { get; private set; }

    AdManager() => Init();

    public static AdManager GetInstance()
    {
        var live = Run.Value;
        if (live.instance is null)
        {
            live.instance = new AdManager();
            Stats.Publish("ads.shown", () => Run.Value.instance?.ShownCount ?? 0);
        }
        return live.instance;
    }

    public void Init()
    {
        manager = new MediationManager(AdSdk.ManagerIds[0]);
        manager.Initialize();
        AdSdk.SetTestDeviceIds(TestDeviceIds);
        AdSdk.InvokeEventsOnMainThread = true;
        AdSdk.HouseAd = HouseAd;
        manager.InterstitialClosed += OnInterstitialClosed;
        LoadIntestitialAd();
    }

    void OnInterstitialClosed()
    {
        GameManager.SetPause(false);
        LoadIntestitialAd();
    }

    public void LoadIntestitialAd() => manager?.LoadInterstitial();

    public bool IsInterstitialLoaded() => manager?.IsInterstitialReady() ?? false;

    public void ShowInterstitial()
    {
        if (!SettingsStore.Current.Effective.interstitials || !IsInterstitialLoaded()) return;
        if (GameManager.timer - _previousTimer < MinimumGameSecondsBetween) return;
        GameManager.SetPause(true);
        manager!.ShowInterstitial();
        _previousTimer = GameManager.timer;
        ShownCount++;
    }
}
