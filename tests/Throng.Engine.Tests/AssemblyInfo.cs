// The engine keeps no process-wide state (the current world is per thread), so test classes run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
