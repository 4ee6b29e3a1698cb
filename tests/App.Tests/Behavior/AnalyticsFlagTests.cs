/*
 * Runs the rocky Gaia planet headless for 30 frames with and without --no-analytics, and takes the
 * logged line about data collection as the sign of whether analytics were switched on.
 */
using Tests.Shared;
using Engine;

namespace App.Tests.Behavior;

[Collection(ProcessWide.Name)]
public class AnalyticsFlagTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void DataCollection_IsAnnouncedOnlyWhenAnalyticsAreOn(bool noAnalytics, bool announced)
    {
        using var log = new MemoryLogSink();
        string[] args = ["--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "30"];
        var run = AppRun.Of(noAnalytics ? [.. args, "--no-analytics"] : args);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(announced, log.Contains("[Analytics] Enabling data collection."));
    }
}
