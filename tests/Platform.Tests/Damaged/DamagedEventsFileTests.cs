using System.Text;
using Xunit;
using Popforge.Services;

namespace Popforge.Platform.Tests.Damaged;

/// <summary>
/// The analytics events file after a process died in the middle of a line (power cut, full disk): the events
/// before it are all still read, and the next client (the next start of the game) appends on a line of its own.
/// </summary>
public sealed class DamagedEventsFileTests : IDisposable
{
    private readonly HeadlessHost host = new(dataDirectory: MemoryFolder.Make("events"));

    public DamagedEventsFileTests() => LocalServices.Install(host.Engine);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(host.DataDirectory, recursive: true);
    }

    private string FilePath => Path.Combine(host.DataDirectory, LocalAnalyticsClient.RelativePath);

    private byte[] WriteThreeEvents()
    {
        var first = new LocalAnalyticsClient(host.DataDirectory);
        first.LogEvent("level_start", new[] { AnalyticsParameter.Of("level", 1L) });
        first.SetUserProperty("ab_group", "b");
        first.LogEvent("level_finished", new[] { AnalyticsParameter.Of("result", "win"), AnalyticsParameter.Of("time", 12.5) });
        return File.ReadAllBytes(FilePath);
    }

    [Fact]
    public void AFileCutAtAnyPointKeepsEveryWholeLineAndTakesTheNextStartsEvents()
    {
        var whole = WriteThreeEvents();
        var names = new[] { "level_start", "ab_group", "level_finished" };
        for (int cut = 0; cut <= whole.Length; cut++)
        {
            File.WriteAllBytes(FilePath, whole[..cut]);
            int wholeLines = whole[..cut].Count(b => b == (byte)'\n');
            bool unfinished = cut > 0 && whole[cut - 1] != (byte)'\n';
            // Cut right before a line end: the record is whole, only its line end is missing.
            bool onlyEndMissing = unfinished && whole[cut] == (byte)'\n';
            if (onlyEndMissing) wholeLines++;

            // Read as it lies: the torn end is not an event, and it is no reason to lose the others.
            var before = AnalyticsRecord.ReadFile(FilePath);
            Assert.True(names.Take(wholeLines).SequenceEqual(before.Select(r => r.Name)), $"cut at {cut}: read {string.Join(",", before.Select(r => r.Name))}");

            // The next start appends on a line of its own, and nothing whole before it is lost.
            var next = new LocalAnalyticsClient(host.DataDirectory);
            next.LogEvent("Init");
            next.LogEvent("level_start");
            var after = next.ReadAll();
            Assert.True(names.Take(wholeLines).Concat(new[] { "Init", "level_start" }).SequenceEqual(after.Select(r => r.Name)),
                $"cut at {cut}: after the next start read {string.Join(",", after.Select(r => r.Name))}");
            Assert.EndsWith("\n", File.ReadAllText(FilePath));
            if (unfinished && !onlyEndMissing) Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains(FilePath) && l.Message.Contains("half-written"));
        }
    }

    [Theory]
    [InlineData("garbage bytes", new byte[] { 0xFF, 0xFE, 0x00, 0x7B })]
    [InlineData("an open object", new byte[] { (byte)'{', (byte)'"', (byte)'t' })]
    [InlineData("a lone quote", new byte[] { (byte)'"' })]
    public void AGarbledEndIsDroppedWithAWarningAndAppendsGoOn(string what, byte[] end)
    {
        var whole = WriteThreeEvents();
        File.WriteAllBytes(FilePath, whole.Concat(end).ToArray());
        var next = new LocalAnalyticsClient(host.DataDirectory);
        next.LogEvent("Init");
        Assert.True(new[] { "level_start", "ab_group", "level_finished", "Init" }.SequenceEqual(next.ReadAll().Select(r => r.Name)), what);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AWholeRecordLeftWithoutItsLineEndIsKept()
    {
        var whole = WriteThreeEvents();
        // Edited by hand and saved without the last line end: the record itself is sound.
        File.WriteAllBytes(FilePath, whole[..^1]);
        var next = new LocalAnalyticsClient(host.DataDirectory);
        next.LogEvent("Init");
        Assert.Equal(new[] { "level_start", "ab_group", "level_finished", "Init" }, next.ReadAll().Select(r => r.Name));
    }

    [Fact]
    public void AnEmptyFileOrBlankLinesHoldNoEvents()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "");
        var client = new LocalAnalyticsClient(host.DataDirectory);
        Assert.Empty(client.ReadAll());
        File.WriteAllText(FilePath, "\n\n");
        client.LogEvent("Init");
        Assert.Equal("Init", Assert.Single(client.ReadAll()).Name);
        Assert.StartsWith("\n\n{", Encoding.UTF8.GetString(File.ReadAllBytes(FilePath)));
    }
}
