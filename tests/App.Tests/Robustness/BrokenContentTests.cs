using Engine.Content;

namespace App.Tests.Robustness;

public class BrokenContentTests
{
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
        var root = MakeContent("""{ "objects": [ { "name": "Ship", "scale": "big" } ] }""");
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--frames", "1");
            Assert.Equal(1, run.ExitCode);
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
        var root = MakeContent("""{ "objects": [ { "name": "Ship", "components": [ { "type": "App.Tests.Robustness.FaultOnStart" } ] } ] }""");
        ContentRoot.Use(root);
        try
        {
            var run = AppRun.Of("--headless", "--frames", "3");
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("ran 3 frames of 'Broken', 1 exceptions", run.Output);
            Assert.Equal("error: the run caught 1 exception (logged above)", run.Errors.Trim());
        }
        finally
        {
            ContentRoot.Use(null);
            Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);
        }
    }

    [Fact]
    public void ContentRoot_ComesFromTheEnvironmentVariable_AndABadOneIsNamed()
    {
        var root = MakeContent("""{ "objects": [] }""");
        try
        {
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
        Assert.True(File.Exists(Path.Combine(found, "scenes", "Demo_Extras_Engine.json")), found);
    }
}

/// <summary>A component whose start always fails, for runs that must report it.</summary>
public sealed class FaultOnStart : Engine.Component
{
    protected override void OnStart() => throw new InvalidOperationException("planted start fault");
}
