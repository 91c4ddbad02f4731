// Game components keep class-wide state (single instances, counters, the event hub), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
