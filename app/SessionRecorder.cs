using Engine;
using Engine.Input;
using Engine.Saves;

namespace Kestrune.App;

/// <summary>
/// Records one run as a replayable session: the input (through an <see cref="InputRecorder"/> polled after the
/// other sources), the length of every frame as the game clock took it, and the bytes of every save the run read.
/// At the end the session goes to the --record file and, for a live window session, into the data folder's
/// replays/, where the newest <see cref="KeptSessions"/> stay. Main thread (saves are noted from a reading task).
/// </summary>
sealed class SessionRecorder
{
    public const int KeptSessions = 10;
    public const string ReplaysFolder = "replays";

    readonly List<float> _frameTimes = new(4096);
    readonly Dictionary<string, List<byte[]?>> _saves = new();
    readonly string _scene;
    readonly int _seed;
    readonly int _width, _height;

    public SessionRecorder(string scene, int seed)
    {
        _scene = scene;
        _seed = seed;
        _width = Screen.width;
        _height = Screen.height;
    }

    public InputRecorder Input { get; } = new();

    /// <summary>Called after every frame with the frame time the runner used.</summary>
    public void AddFrame(float seconds) => _frameTimes.Add(seconds);

    /// <summary>Notes a save as the run read it, so a replay reads the same.</summary>
    public void OnSaveRead(string name, byte[]? file)
    {
        lock (_saves)
        {
            if (!_saves.TryGetValue(name, out var reads)) _saves[name] = reads = new();
            reads.Add(file);
        }
    }

    public RecordedSession ToSession()
    {
        lock (_saves)
            return new RecordedSession
            {
                Version = BuildIdentity.Version, Build = BuildIdentity.Build, Scene = _scene, Seed = _seed,
                Width = _width, Height = _height, FrameTimes = new(_frameTimes), Saves = _saves.ToDictionary(p => p.Key, p => p.Value.ToList()), Events = [.. Input.Events],
            };
    }

    /// <summary>Writes the session whole to <paramref name="path"/>; throws on a file that cannot be written.</summary>
    public void Write(string path) => Write(ToSession(), path);

    static void Write(RecordedSession session, string path) => AtomicFile.Write(path, session.WriteTo);

    /// <summary>Keeps the session in the data folder's replays/ and removes all but the newest ten; returns its path.</summary>
    public string Keep()
    {
        string folder = DataFolder.Sub(ReplaysFolder);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"session-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.json");
        Write(path);
        var old = Directory.GetFiles(folder, "session-*.json").Order(StringComparer.Ordinal).ToList();
        foreach (var file in old.Take(Math.Max(0, old.Count - KeptSessions))) File.Delete(file);
        return path;
    }
}
