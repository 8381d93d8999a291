using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>The window tests share one virtual display.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "window";
}
