// Several engine pieces are process-wide (the log counters, singletons of the game), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
