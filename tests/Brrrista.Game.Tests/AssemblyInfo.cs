// The game keeps its run-wide state in statics, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
