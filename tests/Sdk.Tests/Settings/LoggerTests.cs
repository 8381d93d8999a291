/*
 * Checks how the logger filters one marked message by the configured level and maps its type to an
 * engine log level. Each theory row sets the level through the host, logs once, then looks in the
 * host's captured lines for the marker, so unrelated output cannot affect the result. A null
 * expectation means that no line may appear.
 */
using Orvanto;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Settings;

public sealed class LoggerTests : SdkHost
{
    /// <summary>
    /// A message prints when the level is at least its priority: Debug passes Suppress and Debug
    /// but stops Verbose. The last two rows pass that test yet expect nothing, because 3 and -1 are
    /// not types the logger prints.
    /// </summary>
    [Theory]
    [InlineData(OrvantoLogLevel.Suppress, OrvantoLogLevel.Suppress, H_LogType.Error, LogLevel.Error)]
    [InlineData(OrvantoLogLevel.Suppress, OrvantoLogLevel.Debug, H_LogType.Error, null)]
    [InlineData(OrvantoLogLevel.Suppress, OrvantoLogLevel.Verbose, H_LogType.Message, null)]
    [InlineData(OrvantoLogLevel.Debug, OrvantoLogLevel.Suppress, H_LogType.Message, LogLevel.Info)]
    [InlineData(OrvantoLogLevel.Debug, OrvantoLogLevel.Debug, H_LogType.Warning, LogLevel.Warning)]
    [InlineData(OrvantoLogLevel.Debug, OrvantoLogLevel.Verbose, H_LogType.Message, null)]
    [InlineData(OrvantoLogLevel.Verbose, OrvantoLogLevel.Suppress, H_LogType.Warning, LogLevel.Warning)]
    [InlineData(OrvantoLogLevel.Verbose, OrvantoLogLevel.Debug, H_LogType.Error, LogLevel.Error)]
    [InlineData(OrvantoLogLevel.Verbose, OrvantoLogLevel.Verbose, H_LogType.Message, LogLevel.Info)]
    [InlineData(OrvantoLogLevel.Verbose, OrvantoLogLevel.Suppress, (H_LogType)3, null)]
    [InlineData(OrvantoLogLevel.Suppress, OrvantoLogLevel.Suppress, (H_LogType)(-1), null)]
    public void AMessagePrintsWhenTheLevelReachesItsPriority(OrvantoLogLevel level, OrvantoLogLevel priority, H_LogType type, LogLevel? expected)
    {
        SetLogLevel(level);
        OrvantoLogger.LogMessage("==========[MARK]==========", priority, type);

        var lines = Host.LogLines.Where(l => l.Message.Contains("MARK")).ToList();
        if (expected is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(expected, line.Level);
            Assert.Equal("==========[MARK]==========", line.Message);
        }
    }
}
