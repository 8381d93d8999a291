using Xunit;

namespace Popforge.Desktop.Tests;

/// <summary>
/// Tests that change what is one per process — the console's writers, the content folder, environment
/// variables, the current directory, the parsed command-line values — run here, one at a time, after the
/// others; so do the ones whose game asks the local services for ads or remote values, because the services'
/// settings are one per process too and some window tests change them. Every other test builds its own engine
/// on its own thread and runs side by side with the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide state";
}
