using System.Diagnostics;
using System.Text.Json;

namespace Kestrune.Bench;

/// <summary>
/// The peers' marching-cubes script (<c>shared/peers/mc_peers.py</c>, found by walking up from the working folder
/// and from the program's own), run by the system's Python in a process of its own on the same field at the same size, so that its figures
/// are reference rows of the same run. When Python, its packages or the script are missing, the reason is printed
/// and the rows that would compare with them carry none.
/// </summary>
static class PeerRun
{
    /// <summary>One peer's figures: the median pass (the bench's own rows are medians too) and the best one.</summary>
    public readonly record struct Peer(string name, int threads, long triangles, double mcells, double mcellsBest);

    public const string ScriptPath = "shared/peers/mc_peers.py";

    // The script wants the system's Python, where the distribution's packages of its peers are installed; a Python
    // of a version manager earlier on the PATH lacks them.
    static string Python => File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";

    public static string? FindScript()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, ScriptPath);
                if (File.Exists(path)) return path;
            }
        return null;
    }

    /// <summary>
    /// Runs the script at <paramref name="size"/> samples per edge on one thread (threads 1) or the SMP back end's
    /// default (threads 0); the peers by name, or an empty list with <paramref name="problem"/> set.
    /// </summary>
    public static Dictionary<string, Peer> Run(int size, int threads, int reps, out string? problem)
    {
        var peers = new Dictionary<string, Peer>();
        problem = null;
        var script = FindScript();
        if (script is null)
        {
            problem = $"no {ScriptPath} above {Directory.GetCurrentDirectory()}";
            return peers;
        }
        var start = new ProcessStartInfo(Python)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { script, "--threads", threads.ToString(), "--size", size.ToString(), "--reps", reps.ToString() })
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
            var stderr = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromMinutes(15)))
            {
                process.Kill(entireProcessTree: true);
                problem = "the peers' script ran over 15 minutes";
                return peers;
            }
            if (process.ExitCode != 0)
            {
                var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                problem = $"the peers' script exited with {process.ExitCode}: {(lines.Length > 0 ? lines[^1] : "no message")}";
                return peers;
            }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                var peer = new Peer(r.GetProperty("name").GetString()!, r.GetProperty("threads").GetInt32(),
                    r.GetProperty("triangles").GetInt64(), r.GetProperty("mcells_per_s_median").GetDouble(),
                    r.GetProperty("mcells_per_s").GetDouble());
                peers[peer.name] = peer;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = $"the peers' script could not be run or read: {e.Message}";
        }
        return peers;
    }
}
