// The game keeps its lasting objects (controllers, dispatcher) as single instances per process,
// so the tests that build game worlds and replay runs take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
