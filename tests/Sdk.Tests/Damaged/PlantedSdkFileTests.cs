/*
 * Plants each kind of entry where an SDK file belongs, then loads and saves the record through
 * ExternalData and checks the result on both sides of the data folder. PlantedEntry makes the
 * entry and later tells whether it was set aside and whether anything outside changed. The entry
 * must be in place before ResetState, because the next access to the record reads the path. A
 * second reset and read then shows that the rebuilt file is accepted without another report.
 */
using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Damaged;

/// <summary>
/// A link, folder, FIFO or device where one of the SDK's two files belongs: the SDK never writes, truncates or
/// changes the mode of anything outside the data folder through it, never waits on it, sets it aside once,
/// reports it once and rebuilds a plain file. A link to a sound record still gives its identifier or counts.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedSdkFileTests : SdkHost
{
    /// <summary>
    /// These values differ from those of a fresh record, so a result shows whether the planted link
    /// was read or a new record made.
    /// </summary>
    private const string SoundUser = "{\"m_uuid\":\"kept-id\",\"m_consentSatus\":1}";
    private const string SoundStats = "{\"m_levelCount\":4,\"m_interCount\":5,\"m_rewardCount\":6}";

    private readonly RecordingAnalytics analytics = new(new List<string>());
    private readonly string outside = Path.Combine(Path.GetTempPath(), "popforge-outside-" + Guid.NewGuid().ToString("N"));

    public PlantedSdkFileTests()
    {
        AnalyticsService.Use(Host.Engine, analytics);
        OrvantoRuntime.TreatStartupAsComplete();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
    }

    public static TheoryData<SdkFile, Planted> Cases()
    {
        var data = new TheoryData<SdkFile, Planted>();
        foreach (var file in new[] { SdkFile.User, SdkFile.Stats })
        {
            foreach (var kind in PlantedEntry.All) data.Add(file, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnEntryInPlaceOfAnSdkFileIsSetAsideOnceAndRebuiltWithoutTouchingAnythingOutside(SdkFile which, Planted kind)
    {
        var path = which == SdkFile.User ? UserFile : StatsFile;
        var planted = PlantedEntry.Make(path, kind, outside, UidFile.BuildJson(which == SdkFile.User ? SoundUser : SoundStats));
        if (planted is null)
        {
            // Null means the entry could not be made. Only a device may be missing, and only when
            // the user is not root; the case then ends here.
            Assert.True(kind == Planted.Device && Environment.UserName != "root", $"could not plant {kind}");
            return;
        }
        ExternalData.ResetState();

        string got;
        if (which == SdkFile.User)
        {
            var record = ExternalData.AnonUserData;
            // Loading alone leaves a rebuilt user record unwritten, so the save is needed before
            // the file's mode and type can be checked.
            ExternalData.SaveAnonUserData();
            got = record.UUID + "/" + record.ConsentStaus;
            // Holds even for the link to a sound file, whose identifier is kept.
            Assert.True(ExternalData.IsFirstLaunch);
            if (kind == Planted.LinkToSoundFile) Assert.Equal("kept-id/1", got);
            else Assert.NotEqual("kept-id/1", got);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(path));
        }
        else
        {
            var stats = ExternalData.StatsData;
            got = $"{stats.LevelCount},{stats.InterCount},{stats.RewardCount}";
            Assert.Equal(kind == Planted.LinkToSoundFile ? "4,5,6" : "0,0,0", got);
            // Changes the counts before the save, so 4,5,6 becomes 5,5,6 and 0,0,0 becomes 1,0,0;
            // the second read below looks for these.
            stats.CountNewLevel();
            ExternalData.SaveStatsToFile();
        }

        // Checked after both the load and the save, so a write through the entry by either one
        // shows.
        Assert.Null(planted.OutsideChange());
        Assert.True(planted.WasSetAside(), $"{kind} was not set aside: {string.Join(", ", Directory.GetFileSystemEntries(DataDirectory))}");
        Assert.True(DataFiles.IsPlainFile(path), "no plain file was rebuilt");
        Assert.Equal(new[] { which == SdkFile.User ? "data_corrupt_user" : "data_corrupt_stats" }, analytics.Events.Select(e => e.Name));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains(path) && l.Contains("kept aside"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(DataDirectory), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));

        // Once: the next start reads the rebuilt file as it stands, with the same identifier or counts.
        analytics.Events.Clear();
        // The log is not cleared, so the count taken here is compared after the second read.
        int errors = Lines(LogLevel.Error).Count();
        ExternalData.ResetState();
        var again = which == SdkFile.User
            ? ExternalData.AnonUserData.UUID + "/" + ExternalData.AnonUserData.ConsentStaus
            : $"{ExternalData.StatsData.LevelCount},{ExternalData.StatsData.InterCount},{ExternalData.StatsData.RewardCount}";
        Assert.Equal(which == SdkFile.User ? got : (kind == Planted.LinkToSoundFile ? "5,5,6" : "1,0,0"), again);
        Assert.Empty(analytics.Events);
        Assert.Equal(errors, Lines(LogLevel.Error).Count());
    }
}
