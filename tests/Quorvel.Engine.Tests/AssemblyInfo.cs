// The engine keeps one current loop per process: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
