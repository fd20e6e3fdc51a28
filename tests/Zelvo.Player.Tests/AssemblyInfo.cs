// The engine, the framework facades and their sinks are process-wide; tests share them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Class order is the usual one, or its reverse for scripts/test-order.sh.
[assembly: TestCollectionOrderer("Engine.Fixtures.ReversibleCollectionOrder", "Engine.Fixtures")]
