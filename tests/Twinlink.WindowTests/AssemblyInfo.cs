// Each window test class runs the real game on its own X server; one at a time keeps a busy
// machine from starving them into timeouts.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
