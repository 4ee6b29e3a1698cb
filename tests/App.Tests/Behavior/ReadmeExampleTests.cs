using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Content;
using Kestrune.App;
using Xunit.Abstractions;

namespace App.Tests.Behavior;

/// <summary>
/// The examples of the repository's README, taken from the file itself and run as a reader would run them: each
/// scripted-input example as the input of a headless run, each command line of the app as written (headless and
/// for a few frames, so it ends). A reader who copies one must see it do what the README shows.
/// </summary>
public sealed partial class ReadmeExampleTests(ITestOutputHelper output)
{
    static readonly string ReadmePath = Path.GetFullPath(Path.Combine(ContentRoot.Path, "..", "README.md"));

    [GeneratedRegex(@"```json\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    // A command of the app in an inline code span or an indented block: `dotnet run --project app -- FLAGS`.
    [GeneratedRegex(@"dotnet run --project app(?: -- ([^`\n]*))?")]
    private static partial Regex AppCommand();

    static List<string> Scripts() =>
        JsonBlock().Matches(File.ReadAllText(ReadmePath)).Select(m => m.Groups[1].Value).ToList();

    static List<string> Commands() =>
        AppCommand().Matches(File.ReadAllText(ReadmePath)).Select(m => m.Groups[1].Value.Trim()).Distinct().ToList();

    public static TheoryData<int, string> InputScripts()
    {
        var data = new TheoryData<int, string>();
        var scripts = Scripts();
        for (int i = 0; i < scripts.Count; i++) data.Add(i + 1, scripts[i]);
        return data;
    }

    public static TheoryData<string> AppCommands() => new(Commands());

    [Fact]
    public void TheReadme_HasItsScriptedInputExample_AndItsCommands()
    {
        Assert.NotEmpty(Scripts());
        Assert.Contains("", Commands());
        Assert.Contains("--scene Sandbox_Extras_Terraform", Commands());
    }

    // Every event applies (no click misses its element, nothing is refused) and a script that ends on a planet's
    // button ends the run in that planet's scene.
    [Theory]
    [MemberData(nameof(InputScripts))]
    public void ScriptedInputExample_RunsAsWritten_AndEndsWhereItsLastClickLeads(int example, string script)
    {
        string input = Path.Combine(Path.GetTempPath(), $"kestrune-readme-{Guid.NewGuid():N}.json");
        string report = Path.Combine(Path.GetTempPath(), $"kestrune-readme-{Guid.NewGuid():N}.report.json");
        try
        {
            File.WriteAllText(input, script);
            int lastFrame = 0;
            string? lastClick = null;
            using (var events = JsonDocument.Parse(script, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }))
                foreach (var e in events.RootElement.EnumerateArray())
                {
                    lastFrame = Math.Max(lastFrame, e.GetProperty("frame").GetInt32());
                    if (e.TryGetProperty("click", out var click)) lastClick = click.GetString();
                }
            var run = AppRun.InChildProcess("--headless", "--frames", (lastFrame + 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--input", input, "--report", report);
            Assert.True(run.ExitCode == 0, $"example {example} exited {run.ExitCode}: {run.Errors}");
            Assert.True(!run.Errors.Contains("error", StringComparison.OrdinalIgnoreCase) && !run.Output.Contains("error:", StringComparison.Ordinal),
                $"example {example} did not run as written:\n{run.Errors}{run.Output}");
            var ran = RunReport.Parse(File.ReadAllText(report));
            if (lastClick is not null && PlanetScene(lastClick) is { } scene)
                Assert.Equal(scene, ran.scene);
        }
        finally
        {
            File.Delete(input);
            File.Delete(report);
        }
    }

    // A planet's button is named "Category Name"; its scene is Planet_Category_Name when the build has it.
    static string? PlanetScene(string button)
    {
        var parts = button.Split(' ');
        if (parts.Length != 2) return null;
        string scene = $"Planet_{parts[0]}_{parts[1]}";
        return new ContentSceneProvider().Contains(scene) ? scene : null;
    }

    // Commands that cannot run inside a test as written, and why; every other one must.
    static readonly Dictionary<string, string> NotRunHere = new()
    {
        ["--touch-bridge"] = "serves a page on a fixed port of the machine; the touch bridge's own tests cover it on a free port",
        ["--render-icons --scene Planet_Frozen_Nix"] = "is the last step of adding a planet and names the scene the steps before it create",
    };

    [Theory]
    [MemberData(nameof(AppCommands))]
    public void AppCommand_RunsAsWritten(string flags)
    {
        if (NotRunHere.FirstOrDefault(n => flags.StartsWith(n.Key, StringComparison.Ordinal)) is { Key: not null } reason)
        {
            output.WriteLine($"not run here: `dotnet run --project app -- {flags}` {reason.Value}");
            return;
        }
        string[] args = flags.Length == 0 ? [] : flags.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A command that plays runs headless for a few frames, so that it ends; one that prints runs as it is.
        bool plays = !args.Contains("--help") && !args.Contains("--list-scenes");
        var run = AppRun.InChildProcess(plays ? [.. args, "--headless", "--frames", "30"] : args);
        Assert.True(run.ExitCode == 0, $"`{flags}` exited {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);
    }
}
