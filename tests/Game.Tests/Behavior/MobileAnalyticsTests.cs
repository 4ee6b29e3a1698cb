/*
 * Drives the mobile analytics service through a dependency check that ends as available or as
 * missing, and reads what was delivered from the SDK's in-memory event list. The check may finish
 * some time after Initialize, so WaitForCheck comes between starting the service and asserting on
 * it. The SDK's state is static, so it is reset before and after each test, and each test has a
 * file of its own.
 */
using Kestrune;
using Kits.Analytics;

namespace Game.Tests.Behavior;

public sealed class MobileAnalyticsTests : IDisposable
{
    readonly string _file = Path.Combine(Path.GetTempPath(), "kestrune-game-tests-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public MobileAnalyticsTests()
    {
        AnalyticsSdk.Reset();
        AnalyticsSdk.FilePath = _file;
    }

    public void Dispose()
    {
        AnalyticsSdk.Reset();
        File.Delete(_file);
    }

    /// <summary>
    /// Polls for up to 200 rounds of 5 ms, about a second, with a frame in each. When the rounds
    /// run out it returns without failing, and the caller's asserts have to catch it.
    /// </summary>
    static void WaitForCheck(GameHarness h, MobileAnalyticsService service)
    {
        for (int i = 0; i < 200 && service.DependencyStatus == DependencyStatus.UnavailableUnknown; i++)
        {
            Thread.Sleep(5);
            h.Frames(1);
        }
    }

    [Fact]
    public void EventsBeforeTheCheckCompletes_AreDropped_LaterOnesDelivered()
    {
        using var h = new GameHarness();
        var service = new MobileAnalyticsService(new DependencyCheck(DependencyStatus.Available, 0));
        var front = new AnalyticsManager([service]);
        front.Initialize();
        front.EventButtonClick("early");
        WaitForCheck(h, service);
        Assert.True(service.IsReady());
        front.EventButtonClick("planet_list");
        front.EventTime(2);
        // The whole list is compared, so "early" must be missing and not merely late.
        Assert.Equal([("button", "value", "planet_list"), ("time_spent", "value", "2")],
            AnalyticsSdk.Memory.Events.Select(e => (e.Name, e.ParameterName, e.Value.ToString())));
        Assert.True(h.Logs.Contains("[Analytics] "));
    }

    [Fact]
    public void FailedCheck_LogsTheStatus_AndDropsEveryEvent()
    {
        using var h = new GameHarness();
        var service = new MobileAnalyticsService(new DependencyCheck(DependencyStatus.UnavailableMissing, 0));
        service.Initialize();
        WaitForCheck(h, service);
        service.EventButtonClick("x");
        Assert.False(service.IsReady());
        Assert.Empty(AnalyticsSdk.Memory.Events);
        Assert.Contains(h.Logs.Lines(Engine.LogLevel.Error), l => l.Contains("UnavailableMissing", StringComparison.Ordinal));
    }
}
