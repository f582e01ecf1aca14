// The engine is one static runtime per process, so test cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
