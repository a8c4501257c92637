// each test starts its own game processes (the big table many at once): one test at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
