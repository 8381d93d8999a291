// The engine, the game's single instances and the SDK's statics are process-wide, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
