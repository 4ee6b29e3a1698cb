// The engine keeps process-wide clocks, input state and the current scene runner, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
