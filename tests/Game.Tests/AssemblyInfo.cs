// The game keeps process-wide state (the entry object's maps, the screen registry, the pools), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
