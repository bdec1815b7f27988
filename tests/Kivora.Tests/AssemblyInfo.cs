// The engine context is process-wide, like the platform it stands in for: test classes run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
