using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kestrune.App;

/// <summary>What a run leaves behind for scripts and tests (--report FILE): written as JSON at exit.</summary>
public sealed record RunReport
{
    public required string scene { get; init; }
    public required int frames { get; init; }
    /// <summary>Scaled game seconds the run played (in headless runs, frames × the fixed frame time).</summary>
    public required double gameTime { get; init; }
    /// <summary>Wall-clock seconds the frames took.</summary>
    public required double realTime { get; init; }
    public required long exceptions { get; init; }
    /// <summary>Native allocations still live after the runner shut down; 0 for a run that leaks nothing.</summary>
    public required long nativeLive { get; init; }
    /// <summary>Mesh and texture copies still on the GPU after the window closed; 0 for a run that leaks nothing.</summary>
    public int gpuLive { get; init; }
    /// <summary>Changes away from a scene of the build during the run.</summary>
    public int sceneChanges { get; init; }
    /// <summary>Most native allocations live right after a scene unloaded; 0 when no scene leaks.</summary>
    public long nativeLiveAtSceneChange { get; init; }
    public RunMemory? memory { get; init; }
    public required int objects { get; init; }
    public required SortedDictionary<string, double> stats { get; init; }
    /// <summary>Named texts beside the numbers, such as "compute.device".</summary>
    public SortedDictionary<string, string> labels { get; init; } = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Takes everything but the native count from a runner that is still running.</summary>
    public static RunReport From(SceneRunner runner, double wallSeconds) => new()
    {
        scene = runner.ActiveScene.name,
        frames = runner.FrameCount,
        gameTime = Time.timeAsDouble,
        realTime = wallSeconds,
        exceptions = runner.ExceptionCount,
        nativeLive = 0,
        objects = runner.LoadedScenes.Sum(s => s.ObjectCount),
        stats = Stats.Snapshot(),
        labels = Stats.TextSnapshot(),
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static RunReport Parse(string json) => JsonSerializer.Deserialize<RunReport>(json, Json)
        ?? throw new JsonException("the report is empty");

    /// <summary>Writes the report whole (a temporary file renamed into place); throws IOException or UnauthorizedAccessException.</summary>
    public void Write(string path) => AtomicFile.WriteAllText(path, ToJson() + "\n");
}
