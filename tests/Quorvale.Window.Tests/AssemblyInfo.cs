// The native library holds one global window per process, so window tests
// must never run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
