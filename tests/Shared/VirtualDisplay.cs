using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// An Xvfb of the test's own, on a display number the server picks itself (so runs at once do not clash), with the
/// arguments a case needs (-auth FILE, -extension GLX, -noreset…). Killed on dispose.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;

    VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display name, such as ":3".</summary>
    public string Name { get; }

    public static bool IsInstalled => OperatingSystem.IsLinux() &&
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    public static VirtualDisplay Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", .. arguments])
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The server writes its display number once it accepts clients.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException($"Xvfb {string.Join(' ', arguments)} did not start");
        }
        return new VirtualDisplay(server, $":{number}");
    }

    public void Dispose()
    {
        try { _server.Kill(); _server.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
