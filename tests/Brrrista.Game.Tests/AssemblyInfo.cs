// Each engine keeps its own statics, log and random numbers, so the game's test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
