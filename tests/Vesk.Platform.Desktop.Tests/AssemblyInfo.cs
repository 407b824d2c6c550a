// The engine is one process-wide current instance: tests that make one must not run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
