// Whole applications run here, in this process on the host's static state or as player processes.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
