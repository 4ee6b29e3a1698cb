using System.Runtime.CompilerServices;
using Engine;

namespace Tests.Shared;

/// <summary>
/// Keeps the engine log off the console for the whole test process: tests read the log through memory sinks, and
/// the runs the tests start as child processes have their own console.
/// </summary>
static class QuietConsole
{
#pragma warning disable CA2255 // a test assembly's own set-up, before any test logs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TurnTheConsoleOff() => Log.ConsoleEnabled = false;
}
