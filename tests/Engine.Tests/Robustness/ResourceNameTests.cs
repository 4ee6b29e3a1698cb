/*
 * Checks how resources are found by name under the content root and when deferred work becomes
 * visible. TempContent makes a folder the content root before anything is loaded, and TestWorld
 * supplies frames that the tests advance by hand. The deferred tests assert first that nothing has
 * happened yet and then, after one Step, that it has.
 */
using System.Collections;
using Engine.Content;

namespace Engine.Tests.Robustness;

public class ResourceNameTests
{
    /// <summary>
    /// "Icons/../../x" shows that '..' is caught in the middle of a name as well as at its start.
    /// "C:/x" must be refused on Unix too, where the platform itself would take it for a relative
    /// path.
    /// </summary>
    [Theory]
    [InlineData("../secret", "contains '..'")]
    [InlineData("Icons/../../x", "contains '..'")]
    [InlineData("/etc/passwd", "is an absolute path")]
    [InlineData("C:/x", "is an absolute path")]
    [InlineData("a\\b", "back-slash")]
    [InlineData("", "cannot be empty")]
    public void UnsafeNames_AreRefusedWithTheReason(string name, string expected)
    {
        using var content = new TempContent();
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => Resources.Load<TextAsset>(name)).Message);
        // The exception comes from the call itself, so a bad name never turns into a request that
        // fails later.
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => Resources.LoadAsync<TextAsset>(name)).Message);
    }

    [Fact]
    public void Load_FindsResourcesByNameInSubfolders_AndReturnsNullForMissingOnes()
    {
        using var content = new TempContent();
        content.Write("resources/Build.txt", "42").Write("resources/PlanetsIcons/Planet_A.txt", "icon");
        // Names are relative to the resources folder and leave out the extension: "Build" finds
        // resources/Build.txt.
        Assert.Equal("42", Resources.Load<TextAsset>("Build")!.text);
        Assert.Equal("icon", Resources.Load<TextAsset>("PlanetsIcons/Planet_A")!.text);
        Assert.Null(Resources.Load<TextAsset>("Missing"));
    }

    public sealed class AsyncUser : Component
    {
        public string? text;
        public int frameDone = -1;

        public IEnumerator LoadIt()
        {
            var request = Resources.LoadAsync<TextAsset>("Build");
            yield return request;
            text = ((TextAsset?)request.asset)?.text;
            frameDone = Time.frameCount;
        }
    }

    [Fact]
    public void LoadAsync_CompletesForARoutineThatYieldsOnIt()
    {
        using var content = new TempContent();
        content.Write("resources/Build.txt", "7");
        using var world = new TestWorld();
        var user = world.Add("u", typeof(AsyncUser)).GetComponent<AsyncUser>()!;
        user.StartRoutine(user.LoadIt());
        Assert.Null(user.text);
        world.Step();
        // Frame 1 is the first step, so the routine resumed in the very next frame after the
        // request.
        Assert.Equal(("7", 1), (user.text, user.frameDone));
    }

    [Fact]
    public void LoadAsync_CompletionHandlers_RunOnTheNextFrame_EvenForMissingResources()
    {
        using var content = new TempContent();
        content.Write("resources/Build.txt", "7");
        using var world = new TestWorld();
        var done = new List<string>();
        var found = Resources.LoadAsync<TextAsset>("Build");
        found.completed += r => done.Add(((TextAsset?)r.asset)?.text ?? "missing");
        Resources.LoadAsync<TextAsset>("Nope").completed += r => done.Add(r.asset is null ? "missing" : "found");
        Assert.Empty(done);
        Assert.False(found.isDone);
        world.Step();
        Assert.Equal(["7", "missing"], done);
        // The request is already done, so the handler runs inside the += itself, without another
        // step.
        found.completed += _ => done.Add("late");
        Assert.Equal("late", done[^1]);
    }

    [Fact]
    public void WorkPostedFromAnotherThread_RunsOnTheMainThreadDuringTheNextFrame()
    {
        using var world = new TestWorld();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining first proves that the work was already posted, so the -1 below means it is
        // waiting for a frame.
        worker.Join();
        Assert.Equal(-1, ranOn);
        world.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
