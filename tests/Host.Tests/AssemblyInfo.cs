// Some tests here switch process-wide state (the log sink, the preference file): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
