// The engine keeps its world in static state, so test classes must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
