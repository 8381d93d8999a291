// Each test builds its own engine on its own thread (the running engine, the game's single instances and the
// SDK's run live on it), so tests run side by side. The window tests share one virtual display in their own
// collection; tests that change what is one per process sit in ProcessWideCollection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
