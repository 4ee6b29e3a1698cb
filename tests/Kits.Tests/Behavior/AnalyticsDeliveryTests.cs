using Engine;
using Kits.Analytics;

namespace Kits.Tests.Behavior;

public sealed class AnalyticsDeliveryTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-analytics-" + Guid.NewGuid().ToString("N"));
    readonly KitScene _scene = new();

    public AnalyticsDeliveryTests() => AnalyticsSdk.FilePath = Path.Combine(_dir, "analytics.jsonl");

    public void Dispose()
    {
        _scene.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    string[] FileLines => File.Exists(AnalyticsSdk.FilePath) ? File.ReadAllLines(AnalyticsSdk.FilePath) : [];

    // What an adapter does: check, then switch collection on from the main thread if the SDK can run.
    DependencyStatus? StartAdapter()
    {
        DependencyStatus? seen = null;
        var check = AnalyticsSdk.CheckAndFixDependenciesAsync();
        check.ContinueOnMainThread(t =>
        {
            seen = t.Result;
            if (t.Result == DependencyStatus.Available) AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        });
        AnalyticsSdk.LogEvent("button", "value", "too_early");
        check.Wait();
        SpinWait.SpinUntil(() => MainThread.PendingCount > 0, 2000);
        AnalyticsSdk.LogEvent("button", "value", "still_early");
        _scene.Frames(1);
        return seen;
    }

    [Fact]
    public void Events_ReachTheFileAndMemory_OnlyAfterTheDependencyCheck()
    {
        Assert.Equal(DependencyStatus.Available, StartAdapter());
        AnalyticsSdk.LogEvent("time_spent", "value", 2);
        AnalyticsSdk.LogScreenView("Planet_Rocky_Mars");

        var events = AnalyticsSdk.Memory.Events;
        Assert.Equal(["time_spent", AnalyticsSdk.ScreenViewEvent], events.Select(e => e.Name));
        Assert.Equal(2L, events[0].Value);
        Assert.Equal("Planet_Rocky_Mars", events[1].Value);
        var lines = FileLines;
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"event\":\"time_spent\",\"params\":{\"value\":2}", lines[0]);
        Assert.Contains("\"params\":{\"screen_name\":\"Planet_Rocky_Mars\"}", lines[1]);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOutdated)]
    public void FailedCheck_ReportsItsStatus_AndNothingIsCollected(DependencyStatus status)
    {
        AnalyticsSdk.SimulatedStatus = status;
        Assert.Equal(status, StartAdapter());
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        Assert.Empty(AnalyticsSdk.Memory.Events);
        Assert.Empty(FileLines);
    }

    [Fact]
    public void DeliveryOff_DeliversNothing_EvenWithCollectionOn()
    {
        AnalyticsSdk.DeliveryEnabled = false;
        StartAdapter();
        Assert.True(AnalyticsSdk.CollectionEnabled);
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        Assert.Empty(AnalyticsSdk.Memory.Events);
        Assert.Empty(FileLines);
    }

    [Fact]
    public void DefaultFile_IsInTheUsersLocalDataFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        Assert.Equal(Path.Combine(local, "Kestrune", "analytics.jsonl"), AnalyticsSdk.DefaultFilePath);
    }

    [Theory]
    [InlineData("", "value")]
    [InlineData("button", " ")]
    public void Event_WithoutANameOrParameterName_IsAnError(string name, string parameter)
    {
        Assert.Throws<ArgumentException>(() => AnalyticsSdk.LogEvent(name, parameter, 1));
    }
}
