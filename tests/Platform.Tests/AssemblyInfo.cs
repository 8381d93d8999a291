// Each test builds its own engine on its own thread (the running engine, its random source and its log lines
// are per thread), so the engine's tests run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
