// Game singletons are static: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
