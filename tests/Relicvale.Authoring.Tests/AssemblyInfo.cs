// Building an image constructs the global table store: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
