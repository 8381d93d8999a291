/*
 * Checks which level template is played, which level number is shown and what is stored, across
 * wins, relaunches and stored values outside the list. Two numbers move together: CurrentLevel, a
 * zero-based index that wraps within the list, and VisualCurrentLevel, which starts at 1 and keeps
 * growing. FinishLevel advances and stores both, and LoadLevel then replaces the played level, so
 * the tests call them in that order. Progress passes from one Launch to the next through the data
 * folder alone. The last test uses the shipped scene instead and counts how many templates get
 * made.
 */
using Popforge.Game;
using Xunit;
using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.GameFlow;

public sealed class LevelProgressionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder and no progress leaks between them.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "popforge-levels-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, so that the engine has let go of the folder before it is deleted.
        host?.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    // One launch of the app: a fresh engine on the same data folder, with a level list of the given length.
    private LevelManager Launch(int templates, int testLevelIndex = 0, Action? beforeLoad = null)
    {
        // Ends the previous launch before the next engine opens the same folder.
        host?.Dispose();
        host = new HeadlessHost(dataDirectory: dataDir);
        TestServices.Install(host.Engine);
        // Runs when the engine exists but the scene does not, so preferences set here are in place
        // before the level manager is created.
        beforeLoad?.Invoke();
        LevelManager? levels = null;
        host.Load(() =>
        {
            var root = new SceneObject("Levels");
            levels = root.AddComponent<LevelManager>();
            // Names follow the zero-based index, so "Level2" is the third template; the tests
            // recognise the played level by this name.
            for (int i = 0; i < templates; i++) levels._levels.Add(new SceneObject("Level" + i));
            levels.testLevelIndex = testLevelIndex;
            Scene.Add(root);
        });
        host.Step();
        return levels!;
    }

    private static string Playing(LevelManager levels) => levels.level!.Name;

    [Fact]
    public void AFreshInstallPlaysTheFirstTemplateAsLevelOne()
    {
        var levels = Launch(3);
        Assert.Equal("Level0", Playing(levels));
        Assert.Equal(0, levels.CurrentLevel);
        Assert.Equal(1, levels.VisualCurrentLevel);
        Assert.True(levels.level!.ActiveInHierarchy);
        Assert.True(levels.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void WinningTheLastTemplateWrapsToTheFirstWhileTheShownNumberGrows()
    {
        // With three templates the index goes 0, 1, 2 while the shown number goes 1, 2, 3. The
        // third win wraps the index to 0 and raises the number to 4.
        var levels = Launch(3);
        levels.FinishLevel();
        levels.LoadLevel();
        levels.FinishLevel();
        levels.LoadLevel();
        Assert.Equal("Level2", Playing(levels));
        Assert.Equal(3, levels.VisualCurrentLevel);

        var old = levels.level!;
        levels.FinishLevel();
        Assert.Equal(0, Prefs.GetInt("CurrentLevel", -1));
        Assert.Equal(4, Prefs.GetInt("VisualCurrentLevel", -1));
        levels.LoadLevel();
        // The old level is checked only after a frame has run, which gives its removal time to
        // take effect.
        host!.Step();
        Assert.False(old.Exists);
        Assert.Equal("Level0", Playing(levels));
        // The manager's own root is called "Levels" and shares the prefix, so it is left out of
        // the count.
        Assert.Single(Scene.Roots, r => r.Name.StartsWith("Level", StringComparison.Ordinal) && r.Name != "Levels");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    [InlineData(-3)]
    public void AStoredIndexOutsideTheListPlaysTheFirstTemplateAndIsStoredByTheNextWin(int stored)
    {
        // Five templates allow indexes 0 to 4, so 5 tests the first value past the end, 7 one
        // further out and -3 one below the range.
        var levels = Launch(5, beforeLoad: () => Prefs.SetInt("CurrentLevel", stored));
        Assert.Equal("Level0", Playing(levels));
        Assert.Equal(0, levels.CurrentLevel);
        // Beyond the list is kept until the next win (the list may grow again); below 0 is never sound and is
        // fixed at once.
        Assert.Equal(stored < 0 ? 0 : stored, Prefs.GetInt("CurrentLevel", 99));
        // The win counts from the played index 0, not from the stored value: after a stored 7 the
        // next index is 1, not 8.
        levels.FinishLevel();
        Assert.Equal(1, Prefs.GetInt("CurrentLevel", 99));
        Assert.Equal(2, Prefs.GetInt("VisualCurrentLevel", 99));
    }

    [Fact]
    public void TheTestLevelIsPlayedFromTheNextLaunchOn()
    {
        // One win first, so the index is 1 and the shown number 2, and the test level differs from
        // the level being played.
        var levels = Launch(3);
        levels.FinishLevel();
        levels.LoadLevel();
        levels = Launch(3, testLevelIndex: 2);
        Assert.Equal("Level1", Playing(levels));

        // Writes index 2 for the next launch only. The running level, its index and the shown
        // number stay as they are, and the number is still 2 after the relaunch.
        levels.SetTestLevel();
        Assert.Equal("Level1", Playing(levels));
        Assert.Equal(1, levels.CurrentLevel);
        Assert.Equal(2, levels.VisualCurrentLevel);

        levels = Launch(3);
        Assert.Equal("Level2", Playing(levels));
        Assert.Equal(2, levels.VisualCurrentLevel);
    }
}

/// <summary>The shipped scene builds the template of the level it plays at start, each other one when it is loaded, and keeps only the played one.</summary>
public sealed class LevelTemplateMakingTests
{
    [Fact]
    public void OnlyThePlayedLevelIsBuiltAtStartAndTheNextWhenItIsLoaded()
    {
        using var host = new HeadlessHost(seed: 2);
        // Index 4 is the fifth level, hence the shown number 5 and the name "Level 5" below.
        host.Engine.Prefs.SetInt(LevelManager.CurrentLevelKey, 4);
        host.Engine.Prefs.SetInt(LevelManager.VisualCurrentLevelKey, 5);
        host.Load(() => GameScene.Build(host.Engine));
        host.Step();
        var levels = LevelManager.Instance;
        Assert.Equal(1, levels.TemplatesMade);
        Assert.Equal(4, levels.TemplateKept);
        Assert.Equal(GameContent.Load().Levels.Count, levels.LevelCount);
        Assert.Equal("Level 5", levels.level!.Name.Replace("(Clone)", "").Trim());

        levels.FinishLevel();
        levels.LoadLevel();
        host.Step();
        // TemplatesMade is a running total, so it reaches 2 although only the template at index 5
        // is still kept.
        Assert.Equal(2, levels.TemplatesMade);
        Assert.Equal(5, levels.TemplateKept);
        Assert.Equal(GameContent.Load().Levels[5].balloons.Count, BalloonSpawner.Instance!.Balloons.Count);
        // The played template is kept: playing it again copies the same one.
        var sixth = levels.Template(5);
        Assert.Same(sixth, levels.Template(5));
        Assert.Equal(2, levels.TemplatesMade);
    }
}
