/*
 * Tests how play time and UI events reach the analytics services. The first test ticks the manager
 * by hand and records its timer around each tick, so that the time of every report can be checked.
 * The second sends events through two services that write to one shared list, which makes the
 * delivery order visible.
 */
using Kestrune;

namespace Game.Tests.Api;

public class AnalyticsManagerTests
{
    [Fact]
    public void PlayTime_IsReportedInWholeMinutes_MoreThanSixtySecondsApart()
    {
        using var h = new GameHarness();
        var service = new RecordingAnalytics();
        var m = new AnalyticsManager([service]);
        m.Initialize();
        Assert.Equal(0, m.timeStamp);
        var at = new List<float>();
        // At 0.02 s a tick, 7000 ticks come to about 140 s: past the second minute but short of
        // the third, hence exactly two reports.
        for (int i = 0; i < 7000; i++)
        {
            // Read before the tick, because the report is sent inside FixedTick after the timer
            // has moved on.
            float before = m.timer;
            int count = service.Events.Count;
            m.FixedTick();
            if (service.Events.Count > count) at.Add(before);
        }
        Assert.Equal(["init", "time_spent:1", "time_spent:2"], service.Events);
        // The tick before each event had not yet passed the 60 s mark, the event's tick had.
        Assert.InRange(at[0], 60 - 0.02f - 1e-3f, 60 + 1e-3f);
        // The timer runs on after a report, so the gap is a difference of readings, with one tick
        // of tolerance each way.
        Assert.InRange(at[1] - at[0], 60 - 0.02f - 1e-3f, 60 + 0.02f + 1e-3f);
    }

    [Fact]
    public void Events_ReachEveryServiceInListOrder()
    {
        var order = new List<string>();
        var a = new OrderedService("a", order);
        var b = new OrderedService("b", order);
        var m = new AnalyticsManager([a, b]);
        m.EventButtonClick("planet_list");
        m.EventCustom("e", "v", "p");
        Assert.Equal(["a:planet_list", "b:planet_list", "a:e", "b:e"], order);
    }

    sealed class OrderedService(string id, List<string> order) : IAnalyticsService
    {
        public void Initialize() { }
        public bool IsReady() => true;
        public void EventTime(int calls) { }
        public void EventSceneLoad(string sceneName) { }
        public void EventButtonClick(string buttonName) => order.Add(id + ":" + buttonName);
        public void EventCustom(string eventName, string parameterValue, string parameterName) => order.Add(id + ":" + eventName);
    }
}
