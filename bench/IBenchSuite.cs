namespace Kestrune.Bench;

/// <summary>
/// A group of whole-scene measurements. Every non-abstract implementation in this assembly is found and run;
/// its rows' names start with <see cref="Prefix"/> so that --only can pick it.
/// </summary>
public interface IBenchSuite
{
    string Prefix { get; }
    IEnumerable<BenchRow> Run();
}
