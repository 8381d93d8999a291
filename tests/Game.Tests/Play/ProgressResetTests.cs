/*
 * Runs the real scene headless over a data folder that belongs to one test, to see what outlives a
 * restart and what outlives a progress reset. Launch can be called repeatedly in a test: every
 * host opens the same folder, so a later one finds what an earlier one stored. The reset test
 * first plays far enough to have progress to lose, then compares the state after ProgressReset.Run
 * with that of a new install.
 */
using Orvanto;
using Popforge.Services;
using Xunit;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>The settings screen's stored choices, and "reset progress" on the real scene.</summary>
public sealed class ProgressResetTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "popforge-reset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if a launch failed early, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Services are installed before the scene is
    /// built, and the 1.5 s run lets the scene start up before anything is checked.
    /// </summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(seed: 3, dataDirectory: data);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1.5f);
        return host;
    }

    [Fact]
    public void TheSettingsAreStoredAtOnceAndReadBackOnTheNextLaunch()
    {
        using (var host = Launch())
        {
            SoundSettings.EffectsVolume = 0.25f;
            SoundSettings.MusicVolume = 0.5f;
            SoundSettings.Muted = true;
            PlayerSettings.HapticSound = false;
            PlayerSettings.HapticShake = false;
            PlayerSettings.FullScreen = true;
            PlayerSettings.StoreWindow(120, 80, 720, 1280);
            host.RunFor(0.1f);
        }
        // The first host is already disposed here, so this launch starts over the folder it left
        // behind.
        using (Launch())
        {
            Assert.Equal(0.25f, SoundSettings.EffectsVolume);
            Assert.Equal(0.5f, SoundSettings.MusicVolume);
            Assert.True(SoundSettings.Muted);
            Assert.False(PlayerSettings.HapticSound);
            Assert.False(PlayerSettings.HapticShake);
            Assert.True(PlayerSettings.FullScreen);
            Assert.Equal((120, 80, 720, 1280), PlayerSettings.Window);
        }
    }

    [Fact]
    public void ResetProgressStartsAFreshLevelOneWithTheTutorialAndKeepsTheSettingsAndTheSdkIdentifier()
    {
        using var host = Launch();
        var player = new AutoPlayer(host, seed: 3);
        // The guard ends the loop after 200 rounds if play stalls; the two assertions after it
        // then report which goal was missed.
        int guard = 0;
        while ((LevelManager.Instance.VisualCurrentLevel < 3 || !Tutorial.TutorFinished) && guard++ < 200) player.Play(1);
        Assert.True(Tutorial.TutorFinished);
        Assert.True(LevelManager.Instance.VisualCurrentLevel >= 3);
        // Coins may all have been spent by now, so a weapon above level 1 also counts as progress.
        Assert.True(Bank.Instance.CoinsCount > 0 || MergeZones.Instance.weaponsArray.Any(h => h.Level > 1));
        var uuid = OrvantoStartup.UserId;
        Assert.False(string.IsNullOrEmpty(uuid));
        SoundSettings.MusicVolume = 0.3f;
        PlayerSettings.HapticShake = false;

        var launcher = OrvantoStartup.Launcher;
        // Compared as a count before and after, so only errors raised by the reset itself fail the
        // test.
        int errorsBefore = host.Errors.Count();
        ProgressReset.Run(host.Engine);
        host.RunFor(1.5f);

        // The launcher must survive as the same object and stay the only root of that name,
        // although the rest of the game starts over.
        Assert.Same(launcher, OrvantoStartup.Launcher);
        Assert.Single(Scene.Roots, o => o.Name == OrvantoStartup.LauncherObjectName);
        Assert.Equal(errorsBefore, host.Errors.Count());

        Assert.Equal(1, LevelManager.Instance.VisualCurrentLevel);
        Assert.Equal("Level 1", GameManager.Instance._levelText!.Text);
        Assert.Equal(0, Tutorial.TutorIndex);
        Assert.False(Tutorial.TutorFinished);
        Assert.True(Tutorial.Instance!.PartActive(), "the tutorial's first hint shows");
        Assert.Equal(0, Bank.Instance.CoinsCount);
        var holders = MergeZones.Instance.weaponsArray;
        Assert.Equal(1, holders[0].Level);
        Assert.All(holders.Skip(1), h => Assert.Equal(0, h.Level));
        Assert.Equal(uuid, OrvantoStartup.UserId);
        // The identifier is checked in memory above and again from the file, which the next launch
        // would read.
        Assert.Equal(uuid, ExternalData.ReadAnonUserDataFromFile().UUID);
        Assert.Equal(0.3f, SoundSettings.MusicVolume);
        Assert.False(PlayerSettings.HapticShake);

        // The fresh level plays: the first drop pays the first payout as on a new install.
        player.ClickButton("Drop button");
        Assert.True(host.RunUntil(() => GameManager.Instance._buttons!.ActiveSelf, 60f));
        // An exact 15 shows that the first-payout rule applies again, along with the zero balance
        // checked earlier.
        Assert.Equal(15, Bank.Instance.CoinsCount);
    }
}
