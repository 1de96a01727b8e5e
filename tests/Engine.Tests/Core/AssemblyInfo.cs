// GameEngine.Current is process-wide, so engine tests must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
