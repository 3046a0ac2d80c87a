// The engine is one process-wide state; tests in this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
