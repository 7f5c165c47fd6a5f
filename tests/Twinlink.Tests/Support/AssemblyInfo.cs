// The game keeps its single instances in static fields, as screen objects do; tests that build
// screens must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
