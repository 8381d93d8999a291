using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>The player is told when the saved progress was found damaged and repaired, and only then.</summary>
public sealed class StoredDataNoticeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADamagedSettingsFileShowsABannerNamingTheKeptCopyForAFewSeconds(bool damaged)
    {
        var dir = Path.Combine(Path.GetTempPath(), "popforge-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A folder where the settings file belongs: the game must still save progress after the repair.
        if (damaged) Directory.CreateDirectory(Path.Combine(dir, PrefsStore.FileName));
        try
        {
            Play(dir, damaged);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Play(string dir, bool damaged)
    {
        using var host = new HeadlessHost(seed: 3, dataDirectory: dir);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.Step();

        var notice = host.Engine.FindAll<StoredDataNotice>().Single();
        Assert.Equal(damaged, notice._panel!.ActiveSelf);
        if (!damaged) return;
        var aside = Assert.Single(Directory.GetDirectories(dir, PrefsStore.FileName + ".damaged-*"));
        Assert.Contains(Path.GetFileName(aside), notice._label!.Text);
        host.RunFor(notice._seconds + 1f);
        Assert.False(notice._panel.ActiveSelf);

        Prefs.SetInt("CoinsCount", 77);
        Assert.Equal(77, new PrefsStore(Path.Combine(dir, PrefsStore.FileName)).GetInt("CoinsCount"));
    }
}
