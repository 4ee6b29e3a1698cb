/*
 * Checks which D.Log calls reach the log, and with what text and level, by setting D's static
 * switches and reading the harness's entries.
 */
using Kestrune;

namespace Game.Tests.Api;

public class LoggerTests
{
    /// <summary>
    /// A line passes if its category is listed or all is on. A debug-only line also needs the debug
    /// switch: the last row has all on and is still dropped.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, D.Category.Analytics, false, "[Analytics] m")]
    [InlineData(false, false, true, D.Category.Analytics, true, null)]
    [InlineData(false, true, true, D.Category.Analytics, true, "[Analytics] m")]
    [InlineData(false, false, false, D.Category.Installer, false, null)]
    [InlineData(true, false, false, D.Category.Installer, false, "[Installer] m")]
    [InlineData(true, false, false, D.Category.Input, true, null)]
    public void Log_FiltersByCategoryAndDebugSwitch(bool all, bool debug, bool keepCategories, D.Category category, bool debugOnly, string? expected)
    {
        using var h = new GameHarness();
        D.all = all;
        D.debug = debug;
        // With an empty list no category is let through by itself, so the row depends on all.
        if (!keepCategories) D.categoriesShow = [];
        D.Log("m", category, debugOnly);
        Assert.Equal(expected is null ? [] : [expected], h.Logs.Entries.Select(e => e.Message));
        // The installers' lines are chatter of every scene load: debug lines, which the console shows only when verbose.
        var level = category == D.Category.Installer ? Engine.LogLevel.Debug : Engine.LogLevel.Info;
        Assert.All(h.Logs.Entries, e => Assert.Equal(level, e.Level));
    }

    [Fact]
    public void Categories_StartWithAllFourInOrder() =>
        Assert.Equal([D.Category.Default, D.Category.Input, D.Category.Installer, D.Category.Analytics], D.categoriesShow);
}
