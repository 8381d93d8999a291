/*
 * Starts the game without a window to check that a launch level overrides the stored one only for
 * that run, and that designer mode reloads an edited level file. The first test goes through
 * Program.Main twice on one data folder, with the option and then without it. The second builds
 * the scene on a host of its own over a copy of the content, edits a level file and reloads it by
 * key and by call. Both read the outcome from LevelManager.Instance once frames have run.
 */
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

/// <summary>--level N for one launch, and the level designer's reload.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LevelOptionTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-level-" + Guid.NewGuid().ToString("N"));
    private readonly string savedRoot = Resources.ContentRoot;
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;

    public LevelOptionTests()
    {
        Console.SetOut(new StringWriter());
        Console.SetError(new StringWriter());
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        Resources.ContentRoot = savedRoot;
        // Static, so a level left here would also be forced on the next game started in this
        // process.
        LevelManager.LaunchLevel = null;
        CommandLine.ClearValues();
        Log.SetFile(null);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The template is counted from 0 and the shown number from 1. Level 17 is played on template
    /// 1, yet 17 stays the number on show.
    /// </summary>
    [Theory]
    // --level, the template it plays (0-based), the number shown
    [InlineData(3, 2, 3)]
    [InlineData(1, 0, 1)]
    [InlineData(17, 1, 17)]
    public void TheLevelOptionPlaysThatLevelThisLaunchWithoutStoringIt(int level, int template, int shown)
    {
        var data = Path.Combine(dir, "data");
        var stored = new PrefsStore(Path.Combine(data, PrefsStore.FileName));
        // 5 and 6 match no expected value in the rows, so a stored level that slipped through
        // would be noticed.
        stored.SetInt(LevelManager.CurrentLevelKey, 5);
        stored.SetInt(LevelManager.VisualCurrentLevelKey, 6);

        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "3", "--data-dir", data, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }));

        Assert.Equal(template, LevelManager.Instance.CurrentLevel);
        Assert.Equal(shown, LevelManager.Instance.VisualCurrentLevel);
        // Cuts off any suffix in brackets from the object's name before comparing: template 2 must
        // be "Level 3".
        Assert.Equal($"Level {template + 1}", LevelManager.Instance.level!.Name.Split('(')[0].Trim());
        // Opened anew to read what the run left on disk.
        var after = new PrefsStore(Path.Combine(data, PrefsStore.FileName));
        Assert.Equal(5, after.GetInt(LevelManager.CurrentLevelKey, -1));
        Assert.Equal(6, after.GetInt(LevelManager.VisualCurrentLevelKey, -1));

        // The next launch without the option is back on the stored level.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "3", "--data-dir", data }));
        Assert.Equal(5, LevelManager.Instance.CurrentLevel);
        Assert.Equal(6, LevelManager.Instance.VisualCurrentLevel);
    }

    [Fact]
    public void TheDesignersReloadRestartsTheCurrentLevelFromItsEditedFileAndKeepsPlayingOnABrokenOne()
    {
        var content = Path.Combine(dir, "content");
        // The test rewrites a level file, so it works on a copy and leaves the shared content as
        // it is.
        Copy(savedRoot, content);
        Resources.ContentRoot = content;
        using var host = new HeadlessHost(dataDirectory: Path.Combine(dir, "designer-data"));
        // Has to be set before the scene is built and the first frames run, as that is when the
        // level is chosen.
        LevelManager.LaunchLevel = 2;
        host.Load(() =>
        {
            GameScene.Build(host.Engine, GameContent.Load());
            DesignerMode.AddTo(host.Engine);
        });
        host.Frames(3);
        var mode = host.Engine.FindFirst<DesignerMode>()!;
        // A function and not a stored value, because a reload may put another level object in
        // place. Each call looks it up again.
        int Balloons() => LevelManager.Instance.level!.GetComponent<BalloonSpawner>()!.Balloons.Count;
        Assert.Equal(60, Balloons());

        // The designer trims the level to its first ten balloons and presses R.
        var path = Path.Combine(content, "levels", "level02.json");
        var file = Json.FromJson<LevelFile>(File.ReadAllText(path));
        file.balloons = file.balloons.Take(10).ToList();
        file.Save(path);
        host.Engine.Keyboard.Press(Key.R);
        // The key is acted on while frames run, so the reload is only checked after these.
        host.Frames(2);
        Assert.Equal(1, mode.Reloads);
        Assert.Equal(10, Balloons());
        Assert.Equal(2, LevelManager.Instance.VisualCurrentLevel);

        // A chest pushed out of the field is refused, named, and the level plays on as it was.
        file.chests[0].x = 99;
        // Save writes the bad value without complaint. It is Reload that checks the file.
        file.Save(path);
        var problems = mode.Reload();
        Assert.Contains(problems, p => p.File == "content/levels/level02.json" && p.Field == "chests[0].x");
        // The balloon count is ten in the broken file too, so it is this unchanged counter that
        // shows the reload was refused.
        Assert.Equal(1, mode.Reloads);
        Assert.Equal(10, Balloons());
    }

    /// <summary>
    /// Copies a folder with all below it. File.Copy throws if the target file exists, so the
    /// destination must be new or empty.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
