// The engine is one per process, like a game engine: tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
