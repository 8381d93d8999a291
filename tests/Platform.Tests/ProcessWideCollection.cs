using Xunit;

namespace Popforge.Platform.Tests;

/// <summary>
/// Tests that change what is one per process — the content folder, the texts' language, the command line, the
/// services file's configuration, the console's discovered commands — and tests that read those, run here,
/// alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide state";
}
