/*
 * Checks how the level, interstitial and reward counters get to disk and back through
 * ExternalData. The tests seed Prefs or the raw bytes of StatsFile first, because the first read
 * of ExternalData.StatsData decides whether counts come from the file or are migrated from Prefs.
 * UidFile, a test helper, builds and decodes the stored form, a length prefix followed by base64
 * of JSON, so the format is checked independently of the code that writes it. Damaged content must
 * lead to a rebuilt file and one queued event.
 */
using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Data;

public sealed class StatsFileTests : SdkHost
{
    [Fact]
    public void FirstUseWritesTheFileAtOnceWithMigratedCounts()
    {
        // Must be set before StatsData is first read. interCount is left unset on purpose and so
        // migrates as 0.
        Prefs.SetInt("levelCount", 4);
        Prefs.SetInt("rewardCount", 9);

        var stats = ExternalData.StatsData;

        Assert.Equal((4, 0, 9), (stats.LevelCount, stats.InterCount, stats.RewardCount));
        var (_, _, _, json) = UidFile.Decode(File.ReadAllBytes(StatsFile));
        Assert.Equal("{\"m_levelCount\":4,\"m_interCount\":0,\"m_rewardCount\":9}", json);
        // The statistics file keeps its normal permissions.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(StatsFile).HasFlag(UnixFileMode.UserWrite));
    }

    [Fact]
    public void CountersAnswerTheirNewValue()
    {
        var stats = new AnonStatisticsData(0, 0, 0);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { stats.CountNewReward(), stats.CountNewReward(), stats.CountNewReward() });
        Assert.Equal(1, stats.CountNewLevel());
        Assert.Equal(1, stats.CountNewInter());
        Assert.Equal((1, 1, 3), (stats.LevelCount, stats.InterCount, stats.RewardCount));
        // The counter wraps instead of stopping or throwing: int.MaxValue plus one comes back as
        // int.MinValue.
        Assert.Equal(int.MinValue, new AnonStatisticsData(int.MaxValue, 0, 0).CountNewLevel());
    }

    [Fact]
    public void SavedCountsAreReadBackAndTheLoadedRecordIsLeftAlone()
    {
        ExternalData.StatsData.CountNewLevel();
        ExternalData.StatsData.CountNewInter();
        ExternalData.SaveStatsToFile();

        var fromFile = ExternalData.ReadStatsDataFromFile();
        Assert.Equal((1, 1, 0), (fromFile.LevelCount, fromFile.InterCount, fromFile.RewardCount));
        // Reading builds a separate record, so counting on one does not change the other.
        Assert.NotSame(ExternalData.StatsData, fromFile);
        Assert.Equal(1, ExternalData.StatsData.LevelCount);
    }

    [Fact]
    public void AShorterPayloadLeavesNoOldTailBehindIt()
    {
        // The first JSON is 68 bytes (92 base64 characters) and the second 53 bytes (72
        // characters), so an overwrite in place would leave 20 old characters at the end.
        ExternalData.WriteStatsDataToFile(new AnonStatisticsData(123456, 234567, 345678));
        ExternalData.WriteStatsDataToFile(new AnonStatisticsData(1, 2, 3));
        var bytes = File.ReadAllBytes(StatsFile);

        var (length, prefixSize, _, json) = UidFile.Decode(bytes);
        // The declared length must account for the whole file; any leftover would make
        // bytes.Length larger than this sum.
        Assert.Equal(prefixSize + length, bytes.Length);
        Assert.Equal("{\"m_levelCount\":1,\"m_interCount\":2,\"m_rewardCount\":3}", json);
        var read = ExternalData.ReadStatsDataFromFile();
        Assert.Equal((1, 2, 3), (read.LevelCount, read.InterCount, read.RewardCount));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void WritingLeavesNoTemporaryFileBehindAndDropsAStaleTail()
    {
        var sound = UidFile.BuildJson("{\"m_levelCount\":1,\"m_interCount\":1,\"m_rewardCount\":1}");
        // A large stale tail (left by an earlier version, which wrote in place) is not copied again.
        File.WriteAllBytes(StatsFile, sound.Concat(new byte[1 << 20]).ToArray());
        // The reader stops at the declared length, so a mebibyte of trailing zeros does not spoil
        // the counts.
        Assert.Equal(1, ExternalData.ReadStatsDataFromFile().LevelCount);

        ExternalData.WriteStatsDataToFile(new AnonStatisticsData(2, 1, 1));

        var after = File.ReadAllBytes(StatsFile);
        Assert.Equal(UidFile.BuildJson("{\"m_levelCount\":2,\"m_interCount\":1,\"m_rewardCount\":1}"), after);
        // settings.json is expected only if it exists, while any other extra file, such as a
        // temporary one, fails the comparison.
        Assert.Equal(new[] { "settings.json", "statsInfo.uid" }.Where(f => File.Exists(Path.Combine(DataDirectory, f))), Directory.GetFiles(DataDirectory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AHandBuiltStatsFileIsRead()
    {
        File.WriteAllBytes(StatsFile, UidFile.BuildJson("{\"m_levelCount\":7,\"m_interCount\":8,\"m_rewardCount\":9}"));
        var stats = ExternalData.StatsData;
        Assert.Equal((7, 8, 9), (stats.LevelCount, stats.InterCount, stats.RewardCount));
    }

    /// <summary>
    /// Each row holds a label, the file content and the last error expected. Text that fails base64
    /// decoding gets the parse message; a bad JSON body or a file too short for its prefix gets the
    /// corruption message.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "not base64", UidFile.Build("***"), "====[Failed to parse file! Rebuild!]====" },
        { "base64 of text that is not json", UidFile.Build(Convert.ToBase64String("{m_levelCount:"u8.ToArray())), "====[Data corrupted! Rebuild!]====" },
        { "a number of the wrong kind", UidFile.BuildJson("{\"m_levelCount\":\"many\"}"), "====[Data corrupted! Rebuild!]====" },
        { "zero bytes", Array.Empty<byte>(), "====[Data corrupted! Rebuild!]====" },
        { "shorter than its prefix", new byte[] { 0xC8, 0x01, (byte)'e', (byte)'y' }, "====[Data corrupted! Rebuild!]====" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedStatsFileIsReplacedByAFreshOneWithMigratedCountsAndReported(string what, byte[] content, string message)
    {
        // A non-zero value shows that the rebuild migrates from Prefs and does not just reset to
        // zero.
        Prefs.SetInt("interCount", 3);
        File.WriteAllBytes(StatsFile, content);

        var stats = ExternalData.StatsData;

        Assert.Equal((0, 3, 0), (stats.LevelCount, stats.InterCount, stats.RewardCount));
        // Only the last error is compared, so other errors may be logged ahead of it.
        Assert.Equal(message, Lines(LogLevel.Error).Last());
        var (_, _, _, json) = UidFile.Decode(File.ReadAllBytes(StatsFile));
        Assert.Equal("{\"m_levelCount\":0,\"m_interCount\":3,\"m_rewardCount\":0}", json);
        // Start-up is not complete yet, so the report is held in the queue until CompleteStartup
        // sends it.
        Assert.Equal(1, OrvantoEventQueue.Count);
        CompleteStartup();
        Assert.True(new[] { "data_corrupt_stats" }.SequenceEqual(EventNames), what);
    }
}
