// The readers share the host's static state (folders, the built-in index), so targets run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
