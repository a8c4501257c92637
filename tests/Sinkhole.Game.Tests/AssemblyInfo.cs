// Loops and stores are per test but some engine state (the logger) is process-wide: run serially.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
