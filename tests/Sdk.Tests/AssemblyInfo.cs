// The engine keeps one scene graph, clock and log per process: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
