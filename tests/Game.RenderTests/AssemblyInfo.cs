// The engine keeps one scene graph per process, and each test starts a window: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
