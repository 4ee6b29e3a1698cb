using Tests.Shared;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kestrune.App;

namespace App.Tests.Behavior;

[Collection(ProcessWide.Name)]
public class TouchBridgeRunTests
{
    [Fact]
    public void TouchBridgeFlag_ServesOnLoopback_ReportsItsClients_AndStopsWithTheRun()
    {
        var report = Path.Combine(Path.GetTempPath(), $"kestrune-report-{Guid.NewGuid():N}.json");
        try
        {
            // Any free port: the system picks it as the bridge binds, and the page's address names it.
            var run = AppRun.Of("--scene", "Demo_Extras_Engine", "--headless", "--frames", "5", "--touch-bridge", "any", "--report", report);
            Assert.Equal(0, run.ExitCode);
            var page = Regex.Match(run.Output, @"touch bridge: open http://127\.0\.0\.1:(\d+)/ in the phone's browser");
            Assert.True(page.Success, run.Output);
            int port = int.Parse(page.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(port, 1, 65535);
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
