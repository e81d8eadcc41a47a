// Scenes share the game's static singletons, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
