using Tests.Shared;
using System.Net;
using System.Net.Sockets;
using Kestrune.App;

namespace App.Tests.Behavior;

[Collection(ProcessWide.Name)]
public class TouchBridgeRunTests
{
    [Fact]
    public void TouchBridgeFlag_ServesOnLoopback_ReportsItsClients_AndStopsWithTheRun()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
        try
        {
            var run = AppRun.Of("--scene", "Demo_Extras_Engine", "--headless", "--frames", "5", "--touch-bridge", port.ToString(), "--report", report);
            Assert.Equal(0, run.ExitCode);
            Assert.Contains($"touch bridge: open http://127.0.0.1:{port}/", run.Output);
            Assert.DoesNotContain("warning", run.Errors);
            Assert.Equal(0, RunReport.Parse(File.ReadAllText(report)).stats["touch.bridgeClients"]);
            // The port is free again once the run is over.
            var after = new TcpListener(IPAddress.Loopback, port);
            after.Start();
            after.Stop();
        }
        finally { File.Delete(report); }
    }
}
