namespace Engine;

/// <summary>Where the runner gets scenes by name or build index (the build list of content files).</summary>
public interface ISceneProvider
{
    /// <summary>Scene names in build order.</summary>
    IReadOnlyList<string> SceneNames { get; }

    /// <summary>Builds the named scene detached; throws with a clear message when it cannot.</summary>
    Scene Load(string name);
}
