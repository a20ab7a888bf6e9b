// The engine keeps global state (scenes, time, systems): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
