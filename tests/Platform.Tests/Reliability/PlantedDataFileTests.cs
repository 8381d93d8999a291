using Popforge.Tests.Reliability;
using Xunit;

namespace Popforge.Platform.Tests.Reliability;

/// <summary>
/// A link, folder, FIFO or device where the stored settings or the log belong: nothing outside the data folder
/// is written, truncated or changed in mode through it, nothing waits on it, it is set aside once and a plain
/// file takes its place. A link to a sound settings file still gives its values.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlantedDataFileTests : IDisposable
{
    private const string Sound = "{\"int\":{\"CoinsCount\":81,\"CurrentLevel\":4},\"float\":{},\"string\":{}}";

    private readonly HeadlessHost host = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "popforge-outside-" + Guid.NewGuid().ToString("N"));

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
            Assert.True(kind == Planted.Device && Environment.UserName != "root", $"could not plant {kind}");
            return;
        }

        var store = new PrefsStore(path);
        Assert.Equal(kind == Planted.LinkToSoundFile ? (81, 4) : (0, 0), (store.GetInt("CoinsCount"), store.GetInt("CurrentLevel")));
        store.SetInt("CoinsCount", 90);

        Assert.Null(planted.OutsideChange());
        Assert.True(planted.WasSetAside(), $"{kind} was not set aside: {string.Join(", ", Directory.GetFileSystemEntries(dir))}");
        Assert.True(DataFiles.IsPlainFile(path));
        Assert.NotNull(store.DamageNotice);
        Assert.Single(host.Errors, e => e.Message.Contains(path) && e.Message.Contains("damaged"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));

        // Once: the next start reads the rebuilt file with no error.
        int errors = host.Errors.Count();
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
        File.Delete(path);
        Directory.CreateDirectory(path);

        store.SetInt("CoinsCount", 2);

        Assert.Equal(2, new PrefsStore(path).GetInt("CoinsCount"));
        Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(path)!, PrefsStore.FileName + ".damaged-*"));
        Assert.NotNull(store.DamageNotice);
    }
}
