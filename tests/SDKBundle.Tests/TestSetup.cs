// Engine and bundle state (the current loop, the store, the log sinks, the bundle's statics) is
// process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
