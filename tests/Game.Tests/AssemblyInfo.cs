// The game keeps run-long state in statics (the hub, the board, the last result), so tests that start it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
