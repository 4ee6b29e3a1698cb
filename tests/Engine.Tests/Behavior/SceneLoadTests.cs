/*
 * Checks that a scene change asked for during a frame happens at its end, and which objects
 * outlive it. TwoScenes writes two small scenes to temporary content, and a ContentSceneProvider
 * lets the world load them by name or build index. Marker components come out of the scene data,
 * so they report through the static Events list. LoadSceneNow sets the first scene at once, while
 * SceneManager.LoadScene leaves a request that the next Step carries out.
 */
using Engine.Content;

namespace Engine.Tests.Behavior;

public class SceneLoadTests
{
    /// <summary>
    /// Static because the loader creates the markers. Entries from another test can remain in it,
    /// so a test that reads it clears it first.
    /// </summary>
    static readonly List<string> Events = new();

    public sealed class Marker : Component
    {
        public int frames;
        /// <summary>
        /// Filled from the "fields" entry of the scene JSON, which uses this exact name.
        /// </summary>
        public string? loadOnFrame;
        protected internal override void OnFrame()
        {
            frames++;
            if (loadOnFrame is null) return;
            SceneManager.LoadScene(loadOnFrame);
            loadOnFrame = null;
            // Runs after LoadScene has returned. Finding "Old" here shows that the request did not
            // tear down the scene in the middle of the frame.
            Events.Add($"{name} asked, '{SceneObject.Find("Old")?.name}' still there");
        }
        protected internal override void OnDestroy() => Events.Add($"{name} destroyed");
    }

    /// <summary>
    /// The names given to TempContent set the build order, First as 0 and Second as 1. Second lies
    /// in a subfolder yet is still loaded by its bare name.
    /// </summary>
    static TempContent TwoScenes() => new TempContent("First", "Second")
        .Scene("First", """
            { "objects": [
              { "name": "Old", "components": [ { "type": "Marker", "fields": { "loadOnFrame": "Second" } } ] },
              { "name": "Persistent", "components": [ { "type": "Marker" } ] } ] }
            """)
        .Write("scenes/more/Second.json", """{ "objects": [ { "name": "New", "components": [ { "type": "Marker" } ] } ] }""");

    [Fact]
    public void LoadScene_SwapsAtTheEndOfTheFrame_AndDontDestroyObjectsSurvive()
    {
        Events.Clear();
        using var content = TwoScenes();
        using var world = new TestWorld(scenes: new ContentSceneProvider());
        world.Runner.LoadSceneNow("First");
        var persistent = SceneObject.Find("Persistent")!;
        SceneObject.DontDestroyOnLoad(persistent);
        world.Step();

        Assert.Equal(["Old asked, 'Old' still there", "Old destroyed"], Events);
        Assert.Equal("Second", world.Runner.ActiveScene.name);
        Assert.Equal(1, world.Runner.ActiveScene.buildIndex);
        Assert.Null(SceneObject.Find("Old"));
        Assert.NotNull(SceneObject.Find("New"));
        Assert.Same(persistent, SceneObject.Find("Persistent"));
        Assert.Equal(0, Time.timeSinceSceneLoad);

        world.Step(3);
        // The persistent marker ran in the frame that asked for the change and in the three after
        // it, so 4. "New" arrived at the end of that first frame, so it has only 3.
        Assert.Equal(4, persistent.GetComponent<Marker>()!.frames);
        Assert.Equal(3, SceneObject.Find("New")!.GetComponent<Marker>()!.frames);
        Assert.False(persistent.isDestroyed);
    }

    [Fact]
    public void LoadScene_ByBuildIndex_AndUnknownScenesAreRefused()
    {
        using var content = TwoScenes();
        using var world = new TestWorld(scenes: new ContentSceneProvider());
        Assert.Equal(["First", "Second"], SceneManager.SceneNames);
        world.Runner.LoadSceneNow("Second");
        // Index 0 is "First". The active scene stays "Second" until Step completes the swap.
        SceneManager.LoadScene(0);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        world.Step();
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Third"));
        // Two scenes make 1 the last valid index. A bad name or index throws at the call itself,
        // without waiting for the end of a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(2));
    }
}
