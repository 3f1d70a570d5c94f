// Tests use a thread-static runtime; each test builds its own, so classes may run in parallel.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
