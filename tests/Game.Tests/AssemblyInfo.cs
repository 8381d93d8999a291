// Each test builds its own engine on its own thread, and the game's single instances and shared run state live
// on that engine, so tests run side by side; the few that touch what is one per process sit in
// ProcessWideCollection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
