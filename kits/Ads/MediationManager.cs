using Engine;

namespace Kits.Ads;

/// <summary>
/// The mediated interstitial manager of one advertising manager identifier: load, ready test, show and the closed
/// event. Created and used on the main thread; <see cref="InterstitialClosed"/> comes on the main thread when
/// <see cref="AdSdk.InvokeEventsOnMainThread"/> is set, else on a worker thread.
/// </summary>
public sealed class MediationManager
{
    float _readyAt = float.PositiveInfinity;

    public MediationManager(string managerId)
    {
        if (string.IsNullOrWhiteSpace(managerId)) throw new ArgumentException("the advertising manager identifier is empty", nameof(managerId));
        ManagerId = managerId;
    }

    public string ManagerId { get; }
    public bool IsInitialized { get; private set; }

    /// <summary>True while this manager's interstitial is on screen.</summary>
    public bool IsShowing => InterstitialOverlay.Current?.Owner == this;

    public event Action? InterstitialClosed;

    /// <summary>Initialises once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        KitsHost.Ensure();
    }

    /// <summary>Starts loading an interstitial; it is ready <see cref="AdSdk.LoadSeconds"/> of real time later.</summary>
    public void LoadInterstitial()
    {
        RequireInitialized(nameof(LoadInterstitial));
        if (float.IsPositiveInfinity(_readyAt)) _readyAt = Time.realtimeSinceStartup + AdSdk.LoadSeconds;
    }

    public bool IsInterstitialReady() => IsInitialized && Time.realtimeSinceStartup >= _readyAt;

    /// <summary>Shows the loaded interstitial over everything; without one ready it logs a warning and shows nothing.</summary>
    public void ShowInterstitial()
    {
        RequireInitialized(nameof(ShowInterstitial));
        if (!IsInterstitialReady())
        {
            Log.Warning($"interstitial of '{ManagerId}' is not ready; load it first");
            return;
        }
        if (InterstitialOverlay.Current is not null) return;
        _readyAt = float.PositiveInfinity;
        KitsHost.Ensure();
        InterstitialOverlay.Open(this);
    }

    internal void RaiseClosed()
    {
        if (AdSdk.InvokeEventsOnMainThread) MainThread.Post(Raise);
        else ThreadPool.QueueUserWorkItem(_ => Raise());
    }

    // A subscriber that throws is reported like any callback; on a pool thread it would end the process.
    void Raise()
    {
        var handlers = InterstitialClosed;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            Failures.Guard($"interstitial closed subscriber {Failures.Describe(handler)}", (Action)handler);
    }

    void RequireInitialized(string what)
    {
        if (!IsInitialized) throw new InvalidOperationException($"{what} on '{ManagerId}' before Initialize");
    }
}
