// The engine keeps one running instance and the game keeps static single instances: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
