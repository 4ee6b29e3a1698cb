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

    /// <summary>Events handed to the SDK since the process started.</summary>
    public static int DeliveredEvents { get; private set; }

    public DependencyStatus DependencyStatus => dependencyStatus;

    public MobileAnalyticsService() => Stats.Publish("analytics.events", () => DeliveredEvents);

    public void Initialize() => AnalyticsSdk.CheckAndFixDependenciesAsync().ContinueOnMainThread(OnDependenciesChecked);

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

    public void EventTime(int calls)
    {
        if (!serviceReady) return;
        D.Log("EventTime " + calls, D.Category.Analytics, true);
        AnalyticsSdk.LogEvent("time_spent", "value", calls);
        DeliveredEvents++;
    }

    public void EventSceneLoad(string sceneName)
    {
        if (!serviceReady) return;
        D.Log("EventSceneLoad " + sceneName, D.Category.Analytics, true);
        AnalyticsSdk.LogScreenView(sceneName);
        DeliveredEvents++;
    }

    public void EventButtonClick(string buttonName)
    {
        if (!serviceReady) return;
        D.Log("EventButtonClick " + buttonName, D.Category.Analytics, true);
        AnalyticsSdk.LogEvent("button", "value", buttonName);
        DeliveredEvents++;
    }

    public void EventCustom(string eventName, string parameterValue, string parameterName)
    {
        if (!serviceReady) return;
        D.Log("EventCustom " + eventName + " " + parameterName + "=" + parameterValue, D.Category.Analytics, true);
        AnalyticsSdk.LogEvent(eventName, parameterName, parameterValue);
        DeliveredEvents++;
    }
}
