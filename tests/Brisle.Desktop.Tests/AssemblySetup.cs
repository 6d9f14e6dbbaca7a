// The window library holds one window per process: tests that open one in-process must never overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
