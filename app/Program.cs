/*
 * Hands the command line to AppHost.Run and returns its result as the process exit code.
 */
namespace Kestrune.App;

static class Program
{
    static int Main(string[] args) => AppHost.Run(args);
}
