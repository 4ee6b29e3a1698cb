/*
 * Runs the app on small content folders written for the purpose and checks that bad content ends
 * in exit code 1 and a precise error line. MakeContent builds the folder, ContentRoot.Use points
 * the app at it, and AppRun.Of returns the exit code and console text. That override is shared by
 * the whole process, so the tests that set it clear it in a finally block before deleting the
 * folder. The last two facts call ContentRoot.Discover directly instead.
 */
using Tests.Shared;
using Engine.Content;

namespace App.Tests.Robustness;

[Collection(ProcessWide.Name)]
public class BrokenContentTests
{
    /// <summary>
    /// Returns the inner "content" folder, whose parent has a unique name. Callers therefore delete
    /// the parent of the returned path, or the outer folder would stay behind.
    /// </summary>
    static string MakeContent(string sceneJson)
    {
        var root = Path.Combine(Path.GetTempPath(), "kestrune-app-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Broken"] }""");
        File.WriteAllText(Path.Combine(root, "scenes", "Broken.json"), sceneJson);
        return root;
    }

    [Fact]
    public void ABrokenFirstScene_Exits1_WithOneLineNamingTheFileObjectAndField()
    {
        // The scale is a string where an array of three numbers is expected, and the object has a
        // name so that the error can point at it.
        var root = MakeContent("""{ "objects": [ { "name": "Ship", "scale": "big" } ] }""");
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--frames", "1");
            Assert.Equal(1, run.ExitCode);
            // Equality on the whole trimmed text also proves that nothing else was written to the
            // error stream.
            Assert.Equal("error: content/scenes/Broken.json, object 'Ship', field 'scale': expected [x, y, z], got \"big\"", run.Errors.Trim());
        }
        finally
        {
            ContentRoot.Use(null);
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public void ARunWhoseComponentThrowsOnStart_Exits1_AndSaysHowManyExceptions()
    {
        // The component is given by its full type name, which leads to the FaultOnStart class at
        // the end of this file.
        var root = MakeContent("""{ "objects": [ { "name": "Ship", "components": [ { "type": "App.Tests.Robustness.FaultOnStart" } ] } ] }""");
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--headless", "--frames", "3");
            Assert.Equal(1, run.ExitCode);
            // The fault does not cut the run short: the 3 frames are still played, and the exit
            // code alone turns the run into a failure.
            Assert.Contains("ran 3 frames of 'Broken', 1 exceptions", run.Output);
            Assert.Equal("error: the run caught 1 exception (logged above)", run.Errors.Trim());
        }
        finally
        {
            ContentRoot.Use(null);
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    public static TheoryData<string, string> UnreadableParts => new()
    {
        { "build list is a folder", "build.json: it is a folder, not a file" },
        { "build list is a pipe", "build.json: the file is empty, or not a regular file (a pipe or a device)" },
        { "scenes folder too deep to read", "scenes: cannot read the scenes folder: " },
    };

    [Theory, MemberData(nameof(UnreadableParts))]
    public void AnUnreadableBuildListOrScenesFolder_Exits1_WithOneLine(string kind, string expected)
    {
        var root = MakeContent("""{ "objects": [] }""");
        var build = Path.Combine(root, "build.json");
        switch (kind)
        {
            // The file has to go first, because a folder cannot be created under a name that a
            // file holds.
            case "build list is a folder": File.Delete(build); Directory.CreateDirectory(build); break;
            // Opening a pipe that has no writer blocks the reader, so the app has to notice the
            // kind of file before it reads.
            case "build list is a pipe": File.Delete(build); Shell($"mkfifo '{build}'"); break;
            // Forty nested names of 200 characters make a path of about 8,000, beyond the 4,096
            // Linux accepts in one call. The shell enters one level at a time, so each mkdir gets
            // a short relative name, and a failed step exits 1, which Shell reports.
            default: Shell($"cd '{root}/scenes' && for i in $(seq 40); do mkdir {new string('d', 200)} && cd {new string('d', 200)} || exit 1; done"); break;
        }
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--headless", "--frames", "1");
            Assert.Equal(1, run.ExitCode);
            Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", run.Errors);
            // Turns the temporary path into "content" and then drops "content/", so the expected
            // text matches whether the message gives the full path or the short one.
            Assert.Contains(expected, run.Errors.Replace(root, "content").Replace("content/", ""));
        }
        finally
        {
            ContentRoot.Use(null);
            // The tree was built deeper than a full path can reach, so rm removes it rather than
            // Directory.Delete.
            Shell($"rm -rf '{Path.GetDirectoryName(root)}'");
        }
    }

    // Build lists and scenes that used to load with a part of them dropped or ignored without a word.
    public static TheoryData<string, string, string> SilentlyWrong => new()
    {
        { """{ "scenes": ["Broken"], "startScene": "Broken" }""", """{ "objects": [] }""", "error: content/build.json, field 'startScene': unknown key (the build list has only \"scenes\")" },
        { """{ "scenes": ["foo/Broken"] }""", """{ "objects": [] }""", "error: content/build.json, field 'scenes': 'foo/Broken' is not a scene name; write 'Broken'" },
        { """{ "scenes": ["Broken"] }""", """{ "objects": [ { "name": "Top", "components": [ { "type": "Spinner", "fields": { "axis": [0, 0, 0] } } ] } ] }""",
            "error: content/scenes/Broken.json, object 'Top', component Spinner, field 'axis': [0, 0, 0] is no axis to turn about" },
    };

    [Theory, MemberData(nameof(SilentlyWrong))]
    public void ContentThatWouldLoadHalfRight_IsRefusedWithOneLine(string build, string scene, string expected)
    {
        var root = MakeContent(scene);
        // Replaces the build list that MakeContent wrote, since some rows have their mistake there
        // and not in the scene.
        File.WriteAllText(Path.Combine(root, "build.json"), build);
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--headless", "--frames", "1");
            Assert.Equal(1, run.ExitCode);
            // Assert.Single fails on a second error line and hands back the one it found. The row
            // holds the start of that line, so a message may go on with further advice.
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(expected, line);
        }
        finally
        {
            ContentRoot.Use(null);
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    /// <summary>
    /// Runs a bash command and fails the test on a non-zero exit code, so a setup step that did not
    /// work is not taken for the app's behaviour. The command travels as one argument and needs
    /// quotes only for bash itself.
    /// </summary>
    static void Shell(string command)
    {
        using var p = System.Diagnostics.Process.Start("bash", ["-c", command])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void ContentRoot_ComesFromTheEnvironmentVariable_AndABadOneIsNamed()
    {
        var root = MakeContent("""{ "objects": [] }""");
        try
        {
            // Sets the variable for the whole test process, which is why the finally block removes
            // it again by setting null.
            Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, root);
            Assert.Equal(Path.GetFullPath(root), ContentRoot.Discover());
            Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, "/no/such/place");
            var e = Assert.Throws<DirectoryNotFoundException>(ContentRoot.Discover);
            Assert.Equal("KESTRUNE_CONTENT='/no/such/place' is not a content folder (no build.json in it)", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ContentRoot.EnvironmentVariable, null);
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public void WithoutTheVariable_TheRepositoryContentIsFoundFromTheTestFolder()
    {
        var found = ContentRoot.Discover();
        // Looks for a scene of the repository, since the existence of the folder alone would not
        // show that the right one was found.
        Assert.True(File.Exists(Path.Combine(found, "scenes", "Demo_Extras_Engine.json")), found);
    }
}

/// <summary>A component whose start always fails, for runs that must report it.</summary>
public sealed class FaultOnStart : Engine.Component
{
    /// <summary>
    /// Throws as the component starts, which gives the run above its count of exactly 1 exception.
    /// </summary>
    protected override void OnStart() => throw new InvalidOperationException("planted start fault");
}
