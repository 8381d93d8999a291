using Xunit;

namespace Popforge.Game.Tests.Fixtures;

/// <summary>
/// Tests that change what is one per process (the content folder) run here, alone, after the others. Every
/// other test builds its own engine on its own thread and runs side by side with the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide state";
}
