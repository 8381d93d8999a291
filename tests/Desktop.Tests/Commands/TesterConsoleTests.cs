/*
 * Builds the game scene in a headless host for each test, submits command lines to its
 * DebugConsole and checks both the printed answer and the resulting game state. Type is the path
 * for each command: it submits the line, steps one frame and returns only the newly printed text.
 * The checks then read the live singletons, the engine's preferences or the scene objects. Those
 * singletons belong to the process, which is why the class is in the process-wide collection.
 */
using Popforge.Game;
using Popforge.Services;
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

/// <summary>The testers' console commands on the real game scene, typed into the debug console as a tester would.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TesterConsoleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DebugConsole console;

    public TesterConsoleTests()
    {
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine, GameContent.Load()));
        host.RunFor(1f);
        // Inactive objects are searched too, because a closed console may be inactive; a console
        // is added only if the scene has none.
        console = host.Engine.FindFirst<DebugConsole>(includeInactive: true) ?? AddConsole();
    }

    public void Dispose() => host.Dispose();

    private DebugConsole AddConsole()
    {
        var obj = new SceneObject("Console");
        var c = obj.AddComponent<DebugConsole>();
        host.Engine.Add(obj);
        return c;
    }

    /// <summary>
    /// Returns the lines printed from the submit to the end of the next frame, or an empty string
    /// if there were none. It skips as many lines as were there before, so it depends on Output
    /// only growing during the call.
    /// </summary>
    private string Type(string line)
    {
        int before = console.Output.Count;
        console.Submit(line);
        host.Step();
        return string.Join("\n", console.Output.Skip(before));
    }

    [Fact]
    public void EveryTesterCommandIsListedWithItsDescriptionAndArgumentHelp()
    {
        var help = Type("help");
        foreach (var line in new[] { "coins int: Tester tool", "level int: Tester tool", "win: Tester tool", "timescale number: Tester tool", "[X = 0.1 to 8]", "ads text: Tester tool", "[interstitial | rewarded | banner]", "consent text: Tester tool", "fps: Tester tool", "tutorial text: Tester tool", "[reset | skip]" })
        {
            Assert.True(help.Contains(line, StringComparison.Ordinal), line + " missing from\n" + help);
        }
    }

    [Fact]
    public void CoinsAreAddedAndStored()
    {
        int before = Bank.Instance.CoinsCount;
        Type("coins 250");
        Assert.Equal(before + 250, Bank.Instance.CoinsCount);
        Assert.Equal(before + 250, host.Engine.Prefs.GetInt("CoinsCount", -1));
        // The refused amount must leave the balance from the accepted command unchanged.
        Assert.Contains("is not a whole number", Type("coins lots"));
        Assert.Equal(before + 250, Bank.Instance.CoinsCount);
    }

    [Fact]
    public void LevelJumpsThisRunAndWinStoresTheNextLevel()
    {
        Type("level 3");
        Assert.Equal(3, LevelManager.Instance.VisualCurrentLevel);
        Assert.Equal(2, LevelManager.Instance.CurrentLevel);
        // Cuts the object name at the first bracket, so a name like "Level 3(x)" compares as
        // "Level 3".
        Assert.Equal("Level 3", LevelManager.Instance.level!.Name.Split('(')[0].Trim());
        // The fallback -1 coming back shows that the jump stored nothing; only the win below
        // writes the keys.
        Assert.Equal(-1, host.Engine.Prefs.GetInt(LevelManager.CurrentLevelKey, -1));
        Assert.Contains("no level", Type("level 0"));

        Type("win");
        Assert.True(GameManager.Instance.isFinished);
        // Winning moves both counters on by one: the zero-based template from 2 to 3 and the shown
        // level from 3 to 4.
        Assert.Equal(3, host.Engine.Prefs.GetInt(LevelManager.CurrentLevelKey, -1));
        Assert.Equal(4, host.Engine.Prefs.GetInt(LevelManager.VisualCurrentLevelKey, -1));
        Assert.Contains("already won", Type("win"));
    }

    [Fact]
    public void TimeScaleTakesOnlyValuesFromATenthToEight()
    {
        Type("timescale 2.5");
        Assert.Equal(2.5f, host.Engine.TimeScale);
        Assert.Contains("out of range", Type("timescale 9"));
        // One value is tried beyond each end of the range, and the earlier 2.5 must survive both
        // refusals.
        Assert.Contains("out of range", Type("timescale 0.05"));
        Assert.Equal(2.5f, host.Engine.TimeScale);
    }

    [Fact]
    public void TheFrameTimeOverlayShowsAndHides()
    {
        Type("fps");
        // Gives the overlay frames to measure. At the fixed step of 1/60 second each takes 16.7
        // ms, so average and maximum equal the current frame.
        host.Frames(30);
        var overlay = host.Engine.FindFirst<FrameTimeOverlay>()!;
        Assert.Matches(@"^frame 16\.7 ms · avg 16\.7 ms · max 16\.7 ms · 60 fps$", overlay.Text);
        Type("fps");
        Assert.Null(host.Engine.FindFirst<FrameTimeOverlay>());
    }

    [Fact]
    public void TheTutorialIsSkippedNowOrResetForTheNextLaunch()
    {
        // A fresh host starts with the tutorial unfinished; otherwise the skip below would prove
        // nothing.
        Assert.False(Tutorial.TutorFinished);
        Type("tutorial skip");
        Assert.True(Tutorial.TutorFinished);
        Assert.Equal(Tutorial.FinalStep, host.Engine.Prefs.GetInt(Tutorial.TutorIndexKey, -1));
        Type("tutorial reset");
        Assert.Equal(0, host.Engine.Prefs.GetInt(Tutorial.TutorIndexKey, -1));
        Assert.Contains("not an action", Type("tutorial again"));
    }

    [Fact]
    public void AdsAreAskedOfTheSdkAndTheMediationDebuggerDrawsAboveTheConsole()
    {
        // Ads can be asked for only once the SDK has started, so the test waits up to 30 seconds
        // of host time for its log line, then runs 5 more before the first request.
        Assert.True(host.RunUntil(() => host.LogLines.Any(l => l.Message.Contains("INIT_SEQUENCE_FULLY_COMPLETE", StringComparison.Ordinal)), 30f));
        host.RunFor(5f);
        Assert.Contains("asked the SDK for the interstitial ad", Type("ads interstitial"));
        host.Frames(10);
        Assert.NotNull(Scene.Find("TestInterstitialAd"));
        Assert.Contains("not an ad format", Type("ads popup"));

        console.Open();
        Type("Debug.Mediation");
        var debugger = Scene.Find("AdMediationDebugger")!;
        // The console is opened first so that both canvases are in play; the higher sort order
        // draws on top.
        Assert.True(debugger.GetComponent<Canvas>()!.SortOrder > DebugConsole.SortOrder);
    }
}
