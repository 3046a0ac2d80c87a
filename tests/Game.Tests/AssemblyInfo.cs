// The engine and the game's services are one process-wide state; tests in this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
