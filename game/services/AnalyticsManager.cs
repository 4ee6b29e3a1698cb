using Engine;
using Engine.Composition;

namespace Kestrune;

/// <summary>
/// Front end of the analytics services: forwards every event to each service in order and reports whole
/// minutes of play (physics-step time, so pauses do not count) about once a minute. Main thread.
/// </summary>
public class AnalyticsManager : IPhysicsTickable, IInitializable
{
    readonly IAnalyticsService[] _services;
    public float timeStamp;
    public float timer;
    public float timeEventPeriod;

    public AnalyticsManager(IAnalyticsService[] services)
    {
        timeEventPeriod = 60;
        _services = services;
    }

    public IReadOnlyList<IAnalyticsService> Services => _services;

    public void Initialize()
    {
        timeStamp = Time.fixedTime;
        D.Log("AnalyticsManager Init! Services = " + _services.Length, D.Category.Analytics, true);
        foreach (var s in _services) s.Initialize();
    }

    public void FixedTick()
    {
        timer += Time.fixedDeltaTime;
        if (timer - timeStamp <= timeEventPeriod) return;
        EventTime((int)timer / (int)timeEventPeriod);
        timeStamp = timer;
    }

    public void EventTime(int calls)
    {
        foreach (var s in _services) s.EventTime(calls);
    }

    public void EventSceneLoad(string sceneName)
    {
        foreach (var s in _services) s.EventSceneLoad(sceneName);
    }

    public void EventButtonClick(string buttonName)
    {
        foreach (var s in _services) s.EventButtonClick(buttonName);
    }

    public void EventCustom(string eventName, string parameterValue, string parameterName)
    {
        foreach (var s in _services) s.EventCustom(eventName, parameterValue, parameterName);
    }
}
