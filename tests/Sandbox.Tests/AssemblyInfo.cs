// The engine keeps process-wide clocks and the current scene runner, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
