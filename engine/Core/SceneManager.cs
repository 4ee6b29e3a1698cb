namespace Engine;

/// <summary>
/// Scene loading for game code: the scenes of the build and the active scene of the current runner.
/// Loads happen at the end of the frame. Main thread.
/// </summary>
public static class SceneManager
{
    static SceneRunner Runner => SceneRunner.Current ?? throw new InvalidOperationException("no scene runner is running");

    /// <summary>Swaps to the named scene of the build at the end of this frame.</summary>
    public static void LoadScene(string name) => Runner.LoadScene(name);

    /// <summary>Swaps to the scene at this index of the build list at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Runner.LoadScene(buildIndex);

    public static Scene GetActiveScene() => Runner.ActiveScene;

    /// <summary>Number of scenes in the build list.</summary>
    public static int sceneCountInBuildSettings => Runner.Scenes?.SceneNames.Count ?? 0;

    /// <summary>Scene names of the build, in order.</summary>
    public static IReadOnlyList<string> SceneNames => Runner.Scenes?.SceneNames ?? [];
}
