// The engine keeps one running instance: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
