// The engine, the framework facades and their sinks are process-wide; tests share them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
