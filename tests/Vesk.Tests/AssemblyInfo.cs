// Tests drive the process-wide current engine and the framework's class-wide tables, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
