// Test classes run in parallel: most start the app as a child process of their own. The ones that run the app or a
// scene runner in this process, or open its window, are in the process-wide collection (Tests.Shared.ProcessWide).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
