using Kestrune.App;
using Tests.Shared;

namespace App.Tests.Robustness;

public class AnalyticsDiskFullTests
{
    // The file size limit stands in for a disk that fills during play: the write that crosses it stops part way.
    // (The size-limit signal is ignored, as a process on a full disk gets no signal either; the runtime is asked not
    // to map its code through a file, which the limit would refuse.)
    [LinuxTheory]
    [InlineData(40)]
    [InlineData(260)]
    [InlineData(1000)]
    public void DiskFillingDuringPlay_LeavesNoPartialLine_AndCountsOnlyTheLinesWritten(int room)
    {
        string data = Directory.CreateTempSubdirectory("kestrune-disk-full-").FullName;
        try
        {
            const int limitBytes = 64 * 1024;
            string file = Path.Combine(data, "analytics.jsonl"), report = Path.Combine(data, "report.json");
            string old = string.Concat(Enumerable.Repeat(new string('#', 99) + "\n", (limitBytes - room) / 100));
            File.WriteAllText(file, old + new string('#', (limitBytes - room) % 100 - 1) + "\n");
            long before = new FileInfo(file).Length;
            // A player going back and forth between two planets through the planet list: three dozen events.
            string input = Path.Combine(data, "input.json");
            File.WriteAllText(input, "[" + string.Join(", ", Enumerable.Range(0, 12).Select(k =>
                $"{{\"frame\": {30 + k * 60}, \"click\": \"PlanetListButton\"}}, {{\"frame\": {50 + k * 60}, \"click\": \"{(k % 2 == 0 ? "Rocky Ares" : "Rocky Gaia")}\"}}")) + "]");

            var run = AppRun.InShell($"trap '' XFSZ; ulimit -f {limitBytes / 1024}; DOTNET_EnableWriteXorExecute=0 KESTRUNE_DATA='{data}' exec APP",
                "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "760", "--input", input, "--report", report);

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var bytes = File.ReadAllBytes(file);
            Assert.Equal((byte)'\n', bytes[^1]);
            var added = System.Text.Encoding.UTF8.GetString(bytes, (int)before, bytes.Length - (int)before)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var line in added) System.Text.Json.JsonDocument.Parse(line).Dispose();
            Assert.Equal(added.Length, RunReport.Parse(File.ReadAllText(report)).stats["analytics.events"]);
            Assert.Contains("analytics events cannot be written to", run.Errors);
            Assert.Contains("the partial line was taken back", run.Errors);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
