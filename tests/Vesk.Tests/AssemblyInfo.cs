// The global table store, the engine log and the reflection caches are process-wide: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
