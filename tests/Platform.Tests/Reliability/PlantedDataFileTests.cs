/*
 * Plants something other than a plain file at a path the game writes to, runs the game's own
 * storage code on that path, and checks both what lies outside the data folder and what now stands
 * at the path. PlantedEntry.Make builds the obstacle and returns a handle, or null where it could
 * not; the handle later answers whether the outside target changed and whether the entry was set
 * aside. The host supplies the data folder and the captured errors and log lines. Writes come
 * before the checks, because a write through a link is what OutsideChange has to be able to see.
 * The last test plants nothing and damages the tail of a real events file instead.
 */
using Xunit;

namespace Popforge.Platform.Tests.Reliability;

/// <summary>
/// A link, folder, FIFO or device where the stored settings or the log belong: nothing outside the data folder
/// is written, truncated or changed in mode through it, nothing waits on it, it is set aside once and a plain
/// file takes its place. A link to a sound settings file still gives its values. The same holds for the
/// analytics events file and the attribution records, and for the folders they live in.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedDataFileTests : IDisposable
{
    /// <summary>
    /// Both values differ from 0, which GetInt gives for a missing key here, so a store that read
    /// this text can be told from one that started empty.
    /// </summary>
    private const string Sound = "{\"int\":{\"CoinsCount\":81,\"CurrentLevel\":4},\"float\":{},\"string\":{}}";

    private readonly HeadlessHost host = new();
    /// <summary>
    /// The random part keeps cases apart, as xUnit makes a new instance for each one. The folder
    /// may never be made, so Dispose looks before it deletes.
    /// </summary>
    private readonly string outside = Path.Combine(Path.GetTempPath(), "popforge-outside-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Log.SetFile is static, so a path left by a test that threw between its two SetFile calls
    /// would outlive the test; it is cleared before the host and the folders go.
    /// </summary>
    public void Dispose()
    {
        Log.SetFile(null);
        host.Dispose();
        if (Directory.Exists(outside)) Directory.Delete(outside, recursive: true);
    }

    public static TheoryData<Planted> Kinds()
    {
        var data = new TheoryData<Planted>();
        foreach (var kind in PlantedEntry.All) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void StoredSettingsInPlaceOfALinkOrFolderAreSetAsideAndRebuilt(Planted kind)
    {
        var dir = Path.Combine(host.DataDirectory, "case");
        var path = Path.Combine(dir, PrefsStore.FileName);
        var planted = PlantedEntry.Make(path, kind, outside, System.Text.Encoding.UTF8.GetBytes(Sound));
        if (planted is null)
        {
            // Not being able to plant is accepted for a device when the user is not root, and the
            // case then ends without further checks. For another kind, or as root, it is a
            // failure.
            Assert.True(kind == Planted.Device && Environment.UserName != "root", $"could not plant {kind}");
            return;
        }

        var store = new PrefsStore(path);
        // The link to the sound file gives (81, 4), read through the link; the other kinds start
        // from the defaults (0, 0).
        Assert.Equal(kind == Planted.LinkToSoundFile ? (81, 4) : (0, 0), (store.GetInt("CoinsCount"), store.GetInt("CurrentLevel")));
        store.SetInt("CoinsCount", 90);

        Assert.Null(planted.OutsideChange());
        Assert.True(planted.WasSetAside(), $"{kind} was not set aside: {string.Join(", ", Directory.GetFileSystemEntries(dir))}");
        Assert.True(DataFiles.IsPlainFile(path));
        Assert.NotNull(store.DamageNotice);
        // One error for the whole open and write, naming the path: the repair must not be reported
        // again by SetInt.
        Assert.Single(host.Errors, e => e.Message.Contains(path) && e.Message.Contains("damaged"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));

        // Once: the next start reads the rebuilt file with no error.
        int errors = host.Errors.Count();
        // The 90 can come only from disk, since this is a new store, so it also proves that the
        // earlier SetInt reached the rebuilt file.
        var again = new PrefsStore(path);
        Assert.Equal(90, again.GetInt("CoinsCount"));
        Assert.Null(again.DamageNotice);
        Assert.Equal(errors, host.Errors.Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheLogInPlaceOfALinkOrFolderStartsAPlainFile(Planted kind)
    {
        var path = Path.Combine(host.DataDirectory, "logs", "popforge.log");
        var planted = PlantedEntry.Make(path, kind, outside, "earlier log line\n"u8.ToArray());
        if (planted is null)
        {
            Assert.True(kind == Planted.Device && Environment.UserName != "root", $"could not plant {kind}");
            return;
        }
        Log.SetFile(path);
        Log.Info("a line after the repair");
        // Logging to the path ends here, before the file is inspected and read back.
        Log.SetFile(null);

        Assert.Null(planted.OutsideChange());
        Assert.True(planted.WasSetAside(), $"{kind} was not set aside");
        Assert.True(DataFiles.IsPlainFile(path));
        Assert.Contains("a line after the repair", File.ReadAllText(path));
    }

    [Fact]
    public void AFolderPutWhereTheSettingsBelongWhileTheGameRunsIsSetAsideAtTheNextWrite()
    {
        var path = Path.Combine(host.DataDirectory, "late", PrefsStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var store = new PrefsStore(path);
        store.SetInt("CoinsCount", 1);
        // The store already runs on a plain file at this point. The swap happens behind its back,
        // so the next SetInt is its first chance to meet the folder.
        File.Delete(path);
        Directory.CreateDirectory(path);

        store.SetInt("CoinsCount", 2);

        Assert.Equal(2, new PrefsStore(path).GetInt("CoinsCount"));
        // The folder is moved to a neighbouring name starting with the file name and ".damaged-",
        // not deleted, and a single match shows it was moved once.
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, PrefsStore.FileName + ".damaged-*"));
        Assert.NotNull(store.DamageNotice);
    }

    /// <summary>
    /// Pairs four paths with the planted kinds: the two files, and the folders they live in. A path
    /// without a slash counts as a folder, and for it the Folder kind is left out.
    /// </summary>
    public static TheoryData<string, Planted> LineFiles()
    {
        var data = new TheoryData<string, Planted>();
        foreach (var file in new[] { LocalAnalyticsClient.RelativePath, LocalAttributionClient.RelativePath, "analytics", "attribution" })
        {
            // A folder where the folder belongs is no damage.
            foreach (var kind in PlantedEntry.All.Where(k => !(k == Planted.Folder && !file.Contains('/')))) data.Add(file, kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LineFiles))]
    public void AnEventsOrRecordsFileOrFolderInPlaceOfALinkIsSetAsideAndNeverWrittenThrough(string relative, Planted kind)
    {
        var path = Path.Combine(host.DataDirectory, relative);
        // An unfinished last line outside: the game must not cut it, nor append after it.
        var planted = PlantedEntry.Make(path, kind, outside, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"kind\":\"event\",\"name\":\"outsid"u8.ToArray());
        if (planted is null)
        {
            Assert.True(kind == Planted.Device && Environment.UserName != "root", $"could not plant {kind}");
            return;
        }
        // Both clients are built although one path is planted per case, so the client whose path
        // is sound is checked to work beside the damaged one.
        var analytics = new LocalAnalyticsClient(host.DataDirectory);
        var attribution = new LocalAttributionClient(host.DataDirectory);
        analytics.LogEvent("level_start", new[] { AnalyticsParameter.Of("level", 1L) });
        attribution.Start(new AttributionConfig("token", AttributionEnvironment.Sandbox, false));
        analytics.LogEvent("level_finished");

        Assert.Null(planted.OutsideChange());
        Assert.True(planted.WasSetAside(), $"{kind} at {relative} was not set aside: {string.Join(", ", Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!))}");
        // The outside text is a cut-off event, so reading or appending through the link would show
        // up as a wrong list here.
        Assert.Equal(new[] { "level_start", "level_finished" }, analytics.ReadAll().Select(r => r.Name));
        Assert.Single(attribution.ReadAll());
        Assert.True(DataFiles.IsPlainFile(analytics.FilePath) && DataFiles.IsPlainFile(attribution.FilePath));
        // Two clients and three calls share one report, so the entry is found damaged once and
        // later writes meet a plain file.
        Assert.Single(host.Errors, e => e.Message.Contains("damaged") && e.Message.Contains(path));
    }

    [Fact]
    public void ALongUnfinishedLastLineIsCutToTheLastLineEndWithoutLosingTheWholeLines()
    {
        var path = Path.Combine(host.DataDirectory, LocalAnalyticsClient.RelativePath);
        new LocalAnalyticsClient(host.DataDirectory).LogEvent("level_start");
        // Megabytes of zeros after the last whole line, as a crash of the file system can leave them.
        using (var fs = File.OpenWrite(path)) fs.SetLength(fs.Length + 3L * 1024 * 1024 + 17);
        // The file now ends in 3 × 1,048,576 + 17 = 3,145,745 bytes with no line end. A new client
        // must find the end of "level_start" before that tail and append after it; the order of
        // names below shows that the whole line survived.
        var client = new LocalAnalyticsClient(host.DataDirectory);
        client.LogEvent("level_finished");
        Assert.Equal(new[] { "level_start", "level_finished" }, client.ReadAll().Select(r => r.Name));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("cut off"));
    }
}
