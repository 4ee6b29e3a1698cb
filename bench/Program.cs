/*
 * Finds the suites by reflection, so a new one needs a parameterless constructor but no
 * registration here. Main reads the arguments, runs the chosen suites one after another in ordinal
 * order of their prefixes and gathers their rows in one list, which feeds both the table and the
 * JSON. Progress and errors go to standard error, apart from the table on standard output. The
 * exit code is 0 on success, 1 when a suite threw and 2 for a bad argument; the child-process
 * modes return their own code before any suite is created.
 */
using System.Globalization;
using System.Text.Json;

namespace Kestrune.Bench;

/// <summary>
/// The benchmark program: runs every suite (or those whose rows match --only PREFIX), prints one table and
/// optionally writes the rows as JSON (--json FILE). Run it in Release.
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        // Matches only when this is the sole argument, and must come before the loop, which would
        // reject it as unknown.
        if (args is [BuildLoad.Argument]) return BuildLoad.RunStandIn();
        string? only = null, json = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a value after it the guard fails, and the option falls through to the
                // default case and exit code 2.
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                // The bench's own child process for a first run in a fresh process (see SandboxBench).
                case SandboxBench.ColdArgument when i + 1 < args.Length && args.Length == 2: return SandboxBench.RunCold(args[++i]);
                case "--help":
                    Console.WriteLine("usage: bench [--only PREFIX] [--json FILE]");
                    return 0;
                default:
                    Console.Error.WriteLine($"bench: unknown or incomplete argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        // The prefix test works both ways: "--only pl" and "--only planet.build" both select the
        // suite "planet.", the latter leaving the choice of rows to the loop below.
        var suites = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .Where(s => only is null || s.Prefix.StartsWith(only, StringComparison.Ordinal) || only.StartsWith(s.Prefix, StringComparison.Ordinal))
            .OrderBy(s => s.Prefix, StringComparer.Ordinal)
            .ToList();

        var rows = new List<BenchRow>();
        var failed = new List<string>();
        foreach (var suite in suites)
        {
            try
            {
                // A suite written as an iterator measures while this loop pulls its rows, so those
                // yielded before an exception are kept. Rows the filter drops are still measured.
                foreach (var row in suite.Run())
                    if (only is null || row.name.StartsWith(only, StringComparison.Ordinal))
                    {
                        rows.Add(row);
                        Console.Error.WriteLine($"  measured {row.name}");
                    }
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"bench: suite {suite.Prefix} failed: {e}");
                failed.Add(suite.Prefix);
            }
        }

        PrintTable(rows);
        if (json is not null)
        {
            var data = rows.Select(r => new Dictionary<string, object?>
            {
                ["name"] = r.name, ["value"] = r.value, ["unit"] = r.unit,
                ["reference"] = r.reference, ["referenceValue"] = r.referenceValue, ["ratio"] = r.ratio,
            });
            File.WriteAllText(json, JsonSerializer.Serialize(data, new JsonSerializerOptions { WriteIndented = true }));
        }
        // A failed suite fails the run, so that a script or CI step sees it even when other rows were measured.
        if (failed.Count > 0)
        {
            Console.Error.WriteLine($"bench: {failed.Count} suite{(failed.Count == 1 ? "" : "s")} failed: {string.Join(", ", failed)}");
            return 1;
        }
        return 0;
    }

    static void PrintTable(List<BenchRow> rows)
    {
        // Values from 100 up in magnitude get one decimal, smaller ones three: 250 prints as 250.0
        // and 2.5 as 2.500.
        string F(double v) => v.ToString(Math.Abs(v) >= 100 ? "0.0" : "0.000", CultureInfo.InvariantCulture);
        var lines = rows.Select(r => new[]
        {
            r.name, F(r.value), r.unit, r.reference ?? "", r.referenceValue is { } rv ? F(rv) : "", r.ratio is { } x ? F(x) : "",
        }).Prepend(["name", "value", "unit", "reference", "ref value", "ratio"]).ToList();
        // The 6 must equal the number of cells in the header and in each row.
        var widths = Enumerable.Range(0, 6).Select(c => lines.Max(l => l[c].Length)).ToArray();
        foreach (var l in lines)
            Console.WriteLine(string.Join("  ", l.Select((cell, c) => c is 1 or 4 or 5 ? cell.PadLeft(widths[c]) : cell.PadRight(widths[c]))).TrimEnd());
    }
}
