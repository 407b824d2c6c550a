// Each test starts the real desktop executable on its own virtual screen; a few at a time keeps the machine responsive.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
