using Xunit;

namespace Popforge.Sdk.Tests.Support;

/// <summary>
/// Tests that change what is one per process — the content folder, the system browser's stand-in — run here,
/// alone, after the others. Everything of the SDK itself lives with each test's own engine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide state";
}
