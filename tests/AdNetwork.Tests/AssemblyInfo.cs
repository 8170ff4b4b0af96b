// The kit has one current network per process: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
