// Each game keeps its singletons in its own world, so test classes run in parallel like the engine's.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
