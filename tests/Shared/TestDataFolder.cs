using System.Runtime.CompilerServices;

namespace Tests.Shared;

/// <summary>
/// Points the game's data folder (analytics) at a temporary folder of this test process before any test runs, so that
/// no test writes into the user's real one; child processes of the tests inherit it. Removed when the process ends.
/// </summary>
static class TestDataFolder
{
#pragma warning disable CA2255 // a test assembly's own set-up, which must come before any test touches the data folder
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseATemporaryDataFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"kestrune-test-data-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // The variable the analytics kit reads (AnalyticsSdk.DataFolderVariable); not every test project references it.
        Environment.SetEnvironmentVariable("KESTRUNE_DATA", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
    }
}
