// The engine is one process-wide current instance: tests that run frames must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
