using Engine;
using Kits;
using Kits.Analytics;

namespace Kestrune;

/// <summary>
/// Adapter to the mobile analytics SDK. It becomes ready once, when the SDK's dependency check succeeds; events sent
/// before that, or after a failed check, are dropped. Main thread (the check's continuation is posted back to it).
/// </summary>
public class MobileAnalyticsService : IAnalyticsService
{
    DependencyStatus dependencyStatus = DependencyStatus.UnavailableUnknown;
    bool serviceReady;

    /// <summary>Events handed to the SDK whose line reached the analytics file, since the process started.</summary>
    public static int DeliveredEvents { get; private set; }

    public DependencyStatus DependencyStatus => dependencyStatus;

    readonly DependencyCheck _check;

    /// <param name="check">How the SDK's dependency check goes; the platform's own when not given.</param>
    public MobileAnalyticsService(DependencyCheck? check = null)
    {
        _check = check ?? DependencyCheck.Platform;
        Stats.Publish("analytics.events", () => DeliveredEvents);
    }

    public void Initialize() => AnalyticsSdk.CheckAndFixDependenciesAsync(_check).ContinueOnMainThread(OnDependenciesChecked);

    void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableUnknown;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics dependencies: " + dependencyStatus);
            return;
        }
        // --no-analytics: nothing is delivered, so nothing is switched on nor announced.
        if (!AnalyticsSdk.DeliveryEnabled) return;
        D.Log("Enabling data collection.", D.Category.Analytics, false);
        AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        serviceReady = true;
    }

    public bool IsReady() => serviceReady;

    // A line the disk refused is not an event delivered.
    static void CountIfWritten(long before)
    {
        if (AnalyticsSdk.WrittenEvents > before) DeliveredEvents++;
    }

    public void EventTime(int calls)
    {
        if (!serviceReady) return;
        D.Log("EventTime " + calls, D.Category.Analytics, true);
        long before = AnalyticsSdk.WrittenEvents;
        AnalyticsSdk.LogEvent("time_spent", "value", calls);
        CountIfWritten(before);
    }

    public void EventSceneLoad(string sceneName)
    {
        if (!serviceReady) return;
        D.Log("EventSceneLoad " + sceneName, D.Category.Analytics, true);
        long before = AnalyticsSdk.WrittenEvents;
        AnalyticsSdk.LogScreenView(sceneName);
        CountIfWritten(before);
    }

    public void EventButtonClick(string buttonName)
    {
        if (!serviceReady) return;
        D.Log("EventButtonClick " + buttonName, D.Category.Analytics, true);
        long before = AnalyticsSdk.WrittenEvents;
        AnalyticsSdk.LogEvent("button", "value", buttonName);
        CountIfWritten(before);
    }

    public void EventCustom(string eventName, string parameterValue, string parameterName)
    {
        if (!serviceReady) return;
        D.Log("EventCustom " + eventName + " " + parameterName + "=" + parameterValue, D.Category.Analytics, true);
        long before = AnalyticsSdk.WrittenEvents;
        AnalyticsSdk.LogEvent(eventName, parameterName, parameterValue);
        CountIfWritten(before);
    }
}
