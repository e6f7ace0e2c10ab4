// The game keeps run-long state in statics, so the runs of the real game must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
