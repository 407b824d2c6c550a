// Tests drive the process-wide current engine and the framework's class-wide tables (the global table
// store, the engine log, the reflection caches), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
