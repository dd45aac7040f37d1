// Game singletons and the current world are static: the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
