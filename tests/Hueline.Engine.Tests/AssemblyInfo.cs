// The engine's run is class-wide; its tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
