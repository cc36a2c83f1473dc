// The game publishes its singletons through static Instance references, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
