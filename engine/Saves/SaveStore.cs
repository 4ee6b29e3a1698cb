namespace Engine.Saves;

/// <summary>
/// Where the game keeps its saves: one folder (the data folder's saves/), files named by the caller. Reads check
/// the file (<see cref="SaveFile"/>); a bad one is reported in one warning line and moved aside as NAME.bad, and the
/// caller starts fresh. Writes are compressed and written on a background task, one at a time per file, so the
/// main thread only hands over a payload it has filled. A store made for a replay serves the saves the recorded
/// session read and writes nothing. <see cref="Current"/> is the process's store; null means saves are off.
/// Reads and hand-overs on the main thread; compression and writes on the thread pool.
/// </summary>
public sealed class SaveStore
{
    // A replay's saves: what each read of a name gave in the recorded session, in order, and how far it has got.
    readonly Dictionary<string, IReadOnlyList<byte[]?>>? _served;
    readonly Dictionary<string, int> _servedNext = new();
    readonly Dictionary<string, Task> _writing = new();
    readonly object _gate = new();

    /// <summary>The process's store, or null when the run keeps no saves.</summary>
    public static SaveStore? Current { get; set; }

    /// <summary>A store over a folder (created when the first save is written).</summary>
    public SaveStore(string folder) => Folder = Path.GetFullPath(folder);

    /// <summary>
    /// A store that serves recorded files and writes nothing: each read of a name gets the next of the bytes the
    /// recorded session read under it (null: there was none), the last one again once they run out.
    /// </summary>
    public SaveStore(IReadOnlyDictionary<string, List<byte[]?>> served)
    {
        Folder = "";
        _served = served.ToDictionary(p => p.Key, p => (IReadOnlyList<byte[]?>)p.Value.ToArray());
    }

    public string Folder { get; }
    public bool IsReplay => _served is not null;

    /// <summary>Raised with each save file's bytes as read (null: there was none), for a recording; on the reading thread.</summary>
    public event Action<string, byte[]?>? FileRead;

    /// <summary>Warnings and write failures so far, for the run report.</summary>
    public int Failures => _failures;
    int _failures;

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>
    /// The payload of save <paramref name="name"/>, or null when there is none or it is bad (then one warning line
    /// has been logged and the file moved aside). Main thread.
    /// </summary>
    public byte[]? Read(string name, string kind, int maxVersion, out int version)
    {
        version = 0;
        WaitFor(name);
        byte[]? file = ReadFile(name);
        if (file is null) return null;
        try { return SaveFile.Decode(file, kind, maxVersion, out version); }
        catch (SaveFileException e)
        {
            Reject(name, e.Message);
            return null;
        }
    }

    byte[]? ReadFile(string name)
    {
        if (_served is not null) return NextServed(name);
        string path = PathOf(name);
        byte[]? file = null;
        if (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
        {
            try { file = SaveFile.ReadBytes(path); }
            catch (SaveFileException e)
            {
                Reject(name, e.Message);
                FileRead?.Invoke(name, null);
                return null;
            }
        }
        FileRead?.Invoke(name, file);
        return file;
    }

    byte[]? NextServed(string name)
    {
        lock (_gate)
        {
            if (!_served!.TryGetValue(name, out var reads) || reads.Count == 0) return null;
            int i = _servedNext.GetValueOrDefault(name);
            _servedNext[name] = i + 1;
            return reads[Math.Min(i, reads.Count - 1)];
        }
    }

    /// <summary>
    /// Reports a save that cannot be used, in one warning line, and moves it aside. The caller goes on as if there
    /// were none.
    /// </summary>
    public void Reject(string name, string problem)
    {
        Interlocked.Increment(ref _failures);
        if (_served is not null)
        {
            Log.Warning($"save {name} of the recorded session cannot be used ({problem}); starting fresh");
            return;
        }
        string path = PathOf(name);
        string? bad = SaveFile.SetAside(path, out string? failure);
        Log.Warning(bad is not null
            ? $"save {path} cannot be used ({problem}); starting fresh, the file is kept as {bad}"
            : $"save {path} cannot be used ({problem}); starting fresh, and it cannot be moved aside: {failure}");
    }

    /// <summary>
    /// Compresses and writes <paramref name="payload"/> as save <paramref name="name"/> on a background task; the
    /// payload must stay untouched until <paramref name="done"/> runs (on that task). A write still running for
    /// the same file is finished first. Returns at once.
    /// </summary>
    public void WriteInBackground(string name, string kind, int version, SaveWriter payload, Action<SaveTiming>? done = null)
    {
        lock (_gate)
        {
            var before = _writing.GetValueOrDefault(name) ?? Task.CompletedTask;
            _writing[name] = before.ContinueWith(_ => WriteNow(name, kind, version, payload, done),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Compresses and writes on the calling thread; a failure is one warning line.</summary>
    public SaveTiming WriteNow(string name, string kind, int version, SaveWriter payload, Action<SaveTiming>? done = null)
    {
        var timing = new SaveTiming();
        try
        {
            if (_served is not null) return timing;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            payload.Finish();
            var file = SaveFile.Encode(kind, version, payload.Written);
            timing.EncodeSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            SaveFile.WriteBytes(PathOf(name), file);
            timing.TotalSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            timing.FileBytes = file.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref _failures);
            timing.Failed = true;
            Log.Warning($"cannot write save {PathOf(name)}: {e.Message}");
        }
        finally { done?.Invoke(timing); }
        return timing;
    }

    /// <summary>Removes save <paramref name="name"/> (after any write of it still running). False with a warning when it cannot.</summary>
    public bool Remove(string name)
    {
        WaitFor(name);
        if (_served is not null) return true;
        try
        {
            File.Delete(PathOf(name));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Interlocked.Increment(ref _failures);
            Log.Warning($"cannot remove save {PathOf(name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>True while a write of <paramref name="name"/> has not finished.</summary>
    public bool IsWriting(string name)
    {
        lock (_gate) return _writing.TryGetValue(name, out var t) && !t.IsCompleted;
    }

    /// <summary>Waits for every write handed over so far (the program's exit).</summary>
    public void Flush()
    {
        Task[] all;
        lock (_gate) all = _writing.Values.ToArray();
        Task.WaitAll(all);
    }

    void WaitFor(string name)
    {
        Task? t;
        lock (_gate) t = _writing.GetValueOrDefault(name);
        t?.Wait();
    }
}
