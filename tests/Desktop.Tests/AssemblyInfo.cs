// The game keeps run-long state in statics (the hub, the board, the last result), so in-process runs of
// the real program must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
