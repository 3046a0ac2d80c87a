// Each test starts the real program; one at a time keeps the virtual displays and the CPU to themselves.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
