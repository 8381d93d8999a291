using Xunit;

namespace Popforge.Game.Tests.Fixtures;

/// <summary>
/// Tests whose scene starts the SDK or sends it events, and tests that reset it: the SDK's start-up, its
/// callbacks and its event queue are statics of the process, so these run one after another. They run side by
/// side with the tests of the game alone, which never reach the SDK.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SdkCollection
{
    public const string Name = "SDK";
}
