// The engine has one running host and one game clock per process, so tests that drive hosts run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
