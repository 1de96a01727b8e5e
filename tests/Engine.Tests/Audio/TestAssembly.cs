// Engine tests share process-wide state (the log hook, the current engine), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
