/*
 * Exercises analytics delivery end to end, from the dependency check through collection to the
 * in-memory list and a file with one JSON object per line. Creating the KitScene field resets the
 * SDK before the constructor body points FilePath into a temporary folder unique to the test. Most
 * tests then call StartAdapter, which runs the check and turns collection on from the main thread
 * if the status allows it, log events and compare AnalyticsSdk.Memory with FileLines. The SDK
 * state is process-wide, so Dispose resets it through the scene before deleting the folder.
 */
using Engine;
using Kits.Analytics;

namespace Kits.Tests.Behavior;

public sealed class AnalyticsDeliveryTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrune-analytics-" + Guid.NewGuid().ToString("N"));
    readonly KitScene _scene = new();

    public AnalyticsDeliveryTests() => AnalyticsSdk.FilePath = Path.Combine(_dir, "analytics.jsonl");

    /// <summary>
    /// The folder may not exist, because the constructor only composes its path and several tests
    /// deliver nothing to disk.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A missing file reads as no lines, so Assert.Empty holds whether the file was never created
    /// or is empty.
    /// </summary>
    string[] FileLines => File.Exists(AnalyticsSdk.FilePath) ? File.ReadAllLines(AnalyticsSdk.FilePath) : [];

    // What an adapter does: check, then switch collection on from the main thread if the SDK can run.
    DependencyStatus? StartAdapter(DependencyStatus status = DependencyStatus.Available)
    {
        // Stays null until the continuation has run, so a returned status also proves that the
        // frame below delivered it.
        DependencyStatus? seen = null;
        var check = AnalyticsSdk.CheckAndFixDependenciesAsync(DependencyCheck.Platform with { Status = status });
        check.ContinueOnMainThread(t =>
        {
            seen = t.Result;
            if (t.Result == DependencyStatus.Available) AnalyticsSdk.SetAnalyticsCollectionEnabled(true);
        });
        // Logged while collection is still off. The event must be dropped, not queued: the first
        // test later expects exactly two events, and neither is a "button".
        AnalyticsSdk.LogEvent("button", "value", "too_early");
        check.Wait();
        // Wait returns when the check is done, which may be before its continuation has been
        // queued. Without this wait the single frame below could find an empty queue, and the
        // method would return null with collection still off.
        Assert.True(SpinWait.SpinUntil(() => MainThread.PendingCount > 0, 2000), "the check's continuation was not posted to the main thread within 2 s");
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

        // Comparing the whole list of names also proves that the two early events from
        // StartAdapter were not delivered afterwards.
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
        Assert.Equal(status, StartAdapter(status));
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        Assert.Empty(AnalyticsSdk.Memory.Events);
        Assert.Empty(FileLines);
    }

    [Fact]
    public void DeliveryOff_DeliversNothing_EvenWithCollectionOn()
    {
        // StartAdapter still turns collection on, and the assertion on CollectionEnabled confirms
        // it, so the empty results can only come from this switch.
        AnalyticsSdk.DeliveryEnabled = false;
        StartAdapter();
        Assert.True(AnalyticsSdk.CollectionEnabled);
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        Assert.Empty(AnalyticsSdk.Memory.Events);
        Assert.Empty(FileLines);
    }

    [Fact]
    public void DefaultFile_IsInTheDataFolder_WhichForTestsIsATemporaryOne()
    {
        // DoNotVerify returns the path even where the folder does not exist, so the last assertion
        // has a real prefix to compare with.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        string? folder = Environment.GetEnvironmentVariable(AnalyticsSdk.DataFolderVariable);
        Assert.NotNull(folder);
        Assert.StartsWith(Path.GetTempPath(), folder);
        Assert.Equal(Path.Combine(folder, "analytics.jsonl"), AnalyticsSdk.DefaultFilePath);
        // Drops the path set by the constructor, so the next line examines the one that Reset
        // leaves in place.
        AnalyticsSdk.Reset();
        Assert.False(AnalyticsSdk.FilePath.StartsWith(local, StringComparison.Ordinal), "tests must not write the user's analytics");
    }

    [Fact]
    public void File_StartsWithTheFirstEvent_WithoutAByteOrderMark()
    {
        StartAdapter();
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        // Reads raw bytes because ReadAllLines would strip a byte order mark and hide it.
        Assert.Equal((byte)'{', File.ReadAllBytes(AnalyticsSdk.FilePath)[0]);
    }

    [Fact]
    public void TwoWritersAtOnce_LoseNoEvent_AndBreakNoLine()
    {
        StartAdapter();
        // The count includes the event each writer logs before the barrier: 1 + 2999 = 3000 per
        // writer, 6000 lines in all.
        const int each = 3000;
        // Each writer has written once before both go at it together, as a game has by the time a second one starts.
        using var bothStarted = new Barrier(2);
        var writers = Enumerable.Range(0, 2).Select(w => new Thread(() =>
        {
            AnalyticsSdk.LogEvent("button", "value", $"writer{w}_first");
            bothStarted.SignalAndWait();
            for (int i = 1; i < each; i++) AnalyticsSdk.LogEvent("button", "value", $"writer{w}_{i}");
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();
        var lines = FileLines;
        Assert.Equal(2 * each, lines.Length);
        // Parse throws on a line that is cut short or mixed with another writer's text, which the
        // line count alone could miss.
        Assert.All(lines, line => System.Text.Json.JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void LineLeftUnfinished_ByAFullDisk_DoesNotSwallowTheNextEvent()
    {
        StartAdapter();
        Directory.CreateDirectory(_dir);
        // The text ends inside a string and without a newline. The next event has to start a line
        // of its own, leaving the fragment as lines[0] and a complete object as lines[1].
        File.WriteAllText(AnalyticsSdk.FilePath, "{\"time\":\"2026-01-01T00:00:00Z\",\"event\":\"butt");
        AnalyticsSdk.LogEvent("button", "value", "planet_list");
        var lines = FileLines;
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"planet_list\"", lines[1]);
        System.Text.Json.JsonDocument.Parse(lines[1]).Dispose();
    }

    [Fact]
    public void UnwritableFile_IsWarnedOfOnce_NotAtEveryEvent()
    {
        StartAdapter();
        Directory.CreateDirectory(_dir);
        string notAFolder = Path.Combine(_dir, "not-a-folder");
        // An ordinary file now has the name that the path below uses as a folder, so the log file
        // cannot be created under it.
        File.WriteAllText(notAFolder, "");
        AnalyticsSdk.FilePath = Path.Combine(notAFolder, "analytics.jsonl");
        using var log = new MemoryLogSink();
        for (int i = 0; i < 5; i++) AnalyticsSdk.LogEvent("button", "value", "planet_list");
        // Five failed writes give one warning naming the path, while memory still receives all
        // five events: a file failure does not stop the other destination.
        Assert.Single(log.Lines(LogLevel.Warning), l => l.Contains(AnalyticsSdk.FilePath, StringComparison.Ordinal));
        Assert.Equal(5, AnalyticsSdk.Memory.Events.Count);
    }

    [Theory]
    [InlineData("", "value")]
    [InlineData("button", " ")]
    public void Event_WithoutANameOrParameterName_IsAnError(string name, string parameter)
    {
        // Collection was never turned on here, so the names are checked even for an event that
        // would not be delivered.
        Assert.Throws<ArgumentException>(() => AnalyticsSdk.LogEvent(name, parameter, 1));
    }
}
