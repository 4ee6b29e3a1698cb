using System.Diagnostics;
using System.Security.Cryptography;
using Tests.Shared;

namespace App.Tests.Robustness;

/// <summary>
/// X displays that cannot give the window (the window library would crash on each): the app says what is missing in
/// one line and plays headless, or exits 2 when the window was asked for with --window or --fullscreen. Each case runs
/// the app as a child process on an X server of its own.
/// </summary>
public class WindowUnavailableTests
{
    public enum Fault { RefusesTheClient, NoGlx, OnlyGl21 }

    [XvfbTheory]
    [InlineData(Fault.RefusesTheClient, "refused the connection: Authorization required")]
    [InlineData(Fault.NoGlx, "has no GLX extension")]
    [InlineData(Fault.OnlyGl21, "gives no OpenGL 3.3 core context")]
    public void DisplayWithoutWhatTheWindowNeeds_PlaysHeadlessSayingWhy_OrExits2WhenTheWindowWasAskedFor(Fault fault, string why)
    {
        using var server = FaultyServer.Start(fault);
        string missing = $"the X display '{server.Display.Name}' {why}";

        var run = AppRun.InChildProcess(server.Environment, "--scene", "Demo_Extras_Engine", "--frames", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains($"running 'Demo_Extras_Engine' headless ({missing}", run.Output);
        Assert.Contains("ran 3 frames of 'Demo_Extras_Engine', 0 exceptions", run.Output);

        foreach (var asked in new[] { new[] { "--window", "320x200" }, ["--fullscreen"], ["--screenshot", "never.png"] })
        {
            var explicitRun = AppRun.InChildProcess(server.Environment, ["--scene", "Demo_Extras_Engine", "--frames", "3", .. asked]);
            Assert.Equal(2, explicitRun.ExitCode);
            Assert.StartsWith($"error: cannot open the window: {missing}", explicitRun.Errors);
            Assert.Single(explicitRun.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain("ran ", explicitRun.Output);
        }
    }

    [XvfbFact]
    public void ServerWithAuthorisation_OpensTheWindow_ForAClientWithItsCookie()
    {
        using var server = FaultyServer.Start(Fault.RefusesTheClient);
        var environment = new Dictionary<string, string>(server.Environment) { ["XAUTHORITY"] = server.CookieFile! };
        var run = AppRun.InChildProcess(environment, "--scene", "Demo_Extras_Engine", "--frames", "3", "--window", "320x200");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("running 'Demo_Extras_Engine' in a 320x200 window", run.Output);
    }

    // The authority file is read before any server is asked, so no server is needed: the display name is never reached.
    [LinuxTheory]
    [InlineData("/dev/zero", "it is a device")]
    [InlineData("pipe", "it is a pipe")]
    [InlineData("link to a pipe", "it is a link to a pipe")]
    public void AuthorityFileThatIsAPipeOrDevice_IsRefusedInOneLine_WithoutWaitingOrReadingIt(string kind, string because)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kestrune-xauth-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string file = kind == "/dev/zero" ? kind : Path.Combine(folder, "pipe");
            if (kind != "/dev/zero") Process.Start("mkfifo", [file])!.WaitForExit();
            if (kind == "link to a pipe") File.CreateSymbolicLink(file = Path.Combine(folder, "link"), Path.Combine(folder, "pipe"));
            var environment = new Dictionary<string, string> { ["DISPLAY"] = ":987", ["XAUTHORITY"] = file };
            var run = AppRun.InChildProcess(environment, "--scene", "Demo_Extras_Engine", "--frames", "3", "--window", "320x200");
            Assert.True(run.ExitCode == 2, $"{because}: exit {run.ExitCode}: {run.Errors}");
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"error: cannot open the window: the X authority file (XAUTHORITY) cannot be used: {file}", line);
            Assert.EndsWith("the file is empty, or not a regular file (a pipe or a device)", line);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>An X server of the test's own with one fault, and the environment a child run sees it with.</summary>
    sealed class FaultyServer : IDisposable
    {
        string _folder = "";

        public VirtualDisplay Display { get; private init; } = null!;
        public Dictionary<string, string> Environment { get; } = new() { ["LP_NUM_THREADS"] = "0" };
        /// <summary>The server's authority file, when it asks for one.</summary>
        public string? CookieFile { get; private init; }

        public static FaultyServer Start(Fault fault)
        {
            var folder = Path.Combine(Path.GetTempPath(), $"kestrune-x-{Guid.NewGuid():N}");
            Directory.CreateDirectory(folder);
            string cookies = Path.Combine(folder, "server.xauth");
            var server = fault switch
            {
                Fault.RefusesTheClient => new FaultyServer { Display = StartWithCookie(cookies), CookieFile = cookies },
                Fault.NoGlx => new FaultyServer { Display = VirtualDisplay.Start("-noreset", "-extension", "GLX") },
                _ => new FaultyServer { Display = VirtualDisplay.Start("-noreset") },
            };
            server._folder = folder;
            server.Environment["DISPLAY"] = server.Display.Name;
            // The client's authority file names no cookie for the server.
            server.Environment["XAUTHORITY"] = Path.Combine(folder, "none.xauth");
            if (fault == Fault.OnlyGl21) server.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
            return server;
        }

        // One MIT-MAGIC-COOKIE-1 entry for any address and display: big-endian family, then length-prefixed fields.
        static VirtualDisplay StartWithCookie(string file)
        {
            var entry = new List<byte> { 0xFF, 0xFF, 0, 0, 0, 0 };
            void Field(byte[] bytes) { entry.Add((byte)(bytes.Length >> 8)); entry.Add((byte)bytes.Length); entry.AddRange(bytes); }
            Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
            Field(RandomNumberGenerator.GetBytes(16));
            File.WriteAllBytes(file, entry.ToArray());
            return VirtualDisplay.Start("-noreset", "-auth", file);
        }

        public void Dispose()
        {
            Display.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
