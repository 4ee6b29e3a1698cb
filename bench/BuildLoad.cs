using System.Diagnostics;

namespace Kestrune.Bench;

/// <summary>
/// Stand-ins for builds running beside the game: child processes of this program, each keeping
/// <see cref="ThreadsPerBuild"/> threads busy as a compiler keeps them, allocating short-lived objects, walking a
/// few megabytes and hashing, at normal priority. They live in their own processes, so their collections never
/// stop the measured process's threads; disposing ends them.
/// </summary>
sealed class BuildLoad : IDisposable
{
    /// <summary>Busy threads per build: what one build of this solution keeps going on average.</summary>
    public const int ThreadsPerBuild = 4;

    /// <summary>The argument that makes this program a build stand-in instead of a bench run.</summary>
    public const string Argument = "--build-load";

    readonly List<Process> _builds = new();

    public BuildLoad(int builds)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("the bench cannot find its own program to start build stand-ins");
        for (int i = 0; i < builds; i++)
        {
            var start = new ProcessStartInfo(program) { RedirectStandardInput = true, UseShellExecute = false };
            // Started as `dotnet Kestrune.Bench.dll`, the process is the host: it needs the program's file first.
            if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(typeof(BuildLoad).Assembly.Location);
            start.ArgumentList.Add(Argument);
            var build = Process.Start(start) ?? throw new InvalidOperationException($"could not start the build stand-in '{program} {Argument}'");
            _builds.Add(build);
        }
        // Let them reach full speed before the frames are timed.
        Thread.Sleep(500);
        foreach (var build in _builds)
            if (build.HasExited) throw new InvalidOperationException($"a build stand-in ended at once with code {build.ExitCode}");
    }

    public int Builds => _builds.Count;

    public void Dispose()
    {
        foreach (var build in _builds)
        {
            // Closing its input tells it to stop; one that does not is ended.
            try { build.StandardInput.Close(); } catch (IOException) { }
            if (!build.WaitForExit(2000)) build.Kill();
            build.Dispose();
        }
        _builds.Clear();
    }

    /// <summary>The stand-in's own work, until its standard input closes. Returns the exit code.</summary>
    public static int RunStandIn()
    {
        var stop = new ManualResetEventSlim();
        var threads = new Thread[ThreadsPerBuild];
        for (int t = 0; t < threads.Length; t++)
        {
            int seed = t;
            threads[t] = new Thread(() => Work(seed, stop)) { IsBackground = true };
            threads[t].Start();
        }
        // The parent closes the pipe (or dies): then stop.
        while (Console.In.Read() >= 0) { }
        stop.Set();
        foreach (var thread in threads) thread.Join();
        return 0;
    }

    // Syntax-tree-like garbage, a table walk larger than the caches, a hash: what a compiler's threads do.
    static void Work(int seed, ManualResetEventSlim stop)
    {
        var random = new Random(seed);
        var table = new int[1 << 20];
        long hash = 0;
        while (!stop.IsSet)
        {
            var nodes = new List<string>(256);
            for (int i = 0; i < 256; i++) nodes.Add(new string((char)('a' + random.Next(26)), 1 + random.Next(24)));
            foreach (var node in nodes) hash = hash * 31 + node.GetHashCode();
            for (int i = 0; i < 4096; i++)
            {
                int slot = random.Next(table.Length);
                table[slot] += (int)hash;
                hash ^= table[(slot * 7919) & (table.Length - 1)];
            }
        }
        GC.KeepAlive(hash);
    }
}
