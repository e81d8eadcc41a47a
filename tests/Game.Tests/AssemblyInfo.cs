// Game components share static singletons (the game manager, the sound registry), as the game expects.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
