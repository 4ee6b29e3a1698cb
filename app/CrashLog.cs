using System.Globalization;
using System.Text;
using Engine;
using Engine.Input;

namespace Kestrune.App;

/// <summary>
/// The crash report of a run that could not go on (an exception that escaped the frame, a lost display): what
/// happened, the last log lines, the scene, the frame and the seed, written into the data folder's crashes/ beside
/// the input so far as a script that --input replays. Any thread (the report of an unhandled exception is written
/// on the thread that threw).
/// </summary>
public static class CrashLog
{
    public const string Folder = "crashes";

    /// <summary>What the report says of the run.</summary>
    public sealed record Facts(string What, Exception? Error, string Scene, int Frame, int Seed, IReadOnlyList<LogEntry> LastLines, InputRecorder? Input);

    /// <summary>Writes the report and its input script; returns the report's path. Throws IOException or UnauthorizedAccessException.</summary>
    public static string Write(Facts facts)
    {
        string folder = DataFolder.Sub(Folder);
        Directory.CreateDirectory(folder);
        string stem = Path.Combine(folder, $"crash-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Environment.ProcessId}");
        string report = stem + ".txt", input = stem + ".input.json";
        if (facts.Input is not null) AtomicFile.Write(input, stream => RecordedSession.WriteScript(stream, facts.Input.Events));
        AtomicFile.WriteAllText(report, Describe(facts, facts.Input is null ? null : input));
        return report;
    }

    public static string Describe(Facts facts, string? inputFile)
    {
        var text = new StringBuilder();
        text.AppendLine($"Kestrune crashed: {facts.What}");
        text.AppendLine($"scene: {facts.Scene}");
        text.AppendLine($"frame: {facts.Frame}");
        text.AppendLine($"seed: {facts.Seed}");
        if (inputFile is not null)
        {
            text.AppendLine($"input so far: {inputFile} ({facts.Input!.Events.Count} events over {facts.Input.Frames} frames; replay with --scene {facts.Scene} --seed {facts.Seed} --input FILE)");
        }
        text.AppendLine();
        text.AppendLine("exception:");
        text.AppendLine(facts.Error is null ? "  (none: see above)" : facts.Error.ToString());
        text.AppendLine();
        text.AppendLine($"last {facts.LastLines.Count} log lines:");
        foreach (var line in facts.LastLines)
            text.AppendLine((line.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" }) + line.Message);
        return text.ToString();
    }
}
