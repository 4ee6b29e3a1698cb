namespace Tests.Shared;

/// <summary>
/// The tests that need what a test process has only one of (the real window, the environment, the app run in-process
/// with its console and data folder): they run in this collection, one at a time and after the tests that run in
/// parallel, so none of them sees another test's window, variables or files meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
