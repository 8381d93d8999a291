// Each test builds its own engine, and the SDK keeps everything of a run with its engine, so the tests run
// side by side; the few that change process-wide state sit in the serial ProcessWideCollection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
