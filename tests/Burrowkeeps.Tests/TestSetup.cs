// Engine state (the current loop, the store, the log sinks) is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
