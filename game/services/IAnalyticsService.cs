/*
 * AnalyticsManager forwards events without asking IsReady, so an implementation must itself cope
 * with those arriving before it is ready.
 */
namespace Kestrune;

/// <summary>One destination of usage events.</summary>
public interface IAnalyticsService
{
    void Initialize();
    bool IsReady();
    void EventTime(int calls);
    void EventSceneLoad(string sceneName);
    void EventButtonClick(string buttonName);
    void EventCustom(string eventName, string parameterValue, string parameterName);
}
