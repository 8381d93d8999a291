/*
 * Plays short runs on a fixture scene whose stored guide step is preset, then checks which step
 * part is visible and which index the tutorial holds. Tests begin with Launch, which fills the
 * world field that Dispose releases, and then drive the controller, the chest or the finger
 * through the host. Guide and PartShown read the tutorial through its static instance, so they are
 * only usable after Launch. The waits run simulated time on the host and have to outlast the delay
 * being tested.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>Where the game controller moves, pauses and resumes the first-time guide and the reminder.</summary>
public sealed class GameControllerTutorialTests : IDisposable
{
    private SceneWorld? world;

    public void Dispose() => world?.Dispose();

    private SceneWorld Launch(int step, int visualLevel = 1, int[]? holders = null, int chests = 1)
    {
        // CurrentLevel is a zero-based template index while the visible level counts from 1. With
        // two levels, visible 1 gives index 0 and a higher number gives index 1, the last valid
        // one.
        world = SceneWorld.Create(new SceneWorldOptions
        {
            Tutorial = true,
            Levels = 2,
            ChestsPerLevel = chests,
            HolderStartLevels = holders ?? new[] { 1, 0, 0 },
            Stored = new Dictionary<string, int>
            {
                ["TutorIndex"] = step,
                ["VisualCurrentLevel"] = visualLevel,
                ["CurrentLevel"] = visualLevel > 1 ? 1 : 0,
            },
        });
        world.Host.RunFor(1.1f);
        return world;
    }

    private static Tutorial Guide => Tutorial.Instance!;

    private static bool PartShown(int step) => Guide._parts[step].ActiveSelf;

    // Every falling weapon breaks with no chest open; the reset follows a second later.
    private static void FailRun(SceneWorld w)
    {
        // Loops over a copy, because a Death that takes its weapon out of the list would otherwise
        // break the enumeration.
        foreach (var f in w.Game.weapons.ToArray()) f.Death();
        w.Host.RunFor(1.1f);
    }

    [Fact]
    public void AFailedFirstRunShowsTheBuyStep()
    {
        var w = Launch(step: 0);
        Assert.True(PartShown(0));
        w.Game.StartGame();
        Assert.False(PartShown(0));
        // Only the first of the holders { 1, 0, 0 } carries a weapon, so just one falls.
        Assert.Single(w.Game.weapons);

        FailRun(w);
        Assert.Equal(1, Tutorial.TutorIndex);
        Assert.Equal(1, w.Stored("TutorIndex"));
        Assert.True(PartShown(1));
        Assert.False(PartShown(0));
    }

    [Fact]
    public void AFailedRunAfterTheMergeMovesToTheHoldStepWithoutShowingIt()
    {
        var w = Launch(step: 3);
        w.Game.StartGame();
        Assert.False(PartShown(3));
        FailRun(w);
        // Gives the hold step extra time to appear, so that finding it hidden means something.
        w.Host.RunFor(1.5f);
        Assert.Equal(4, Tutorial.TutorIndex);
        Assert.False(PartShown(4));
        Assert.False(PartShown(3));
    }

    [Fact]
    public void HoldingTheFingerDuringAFallAtTheHoldStepFinishesTheTutorial()
    {
        var w = Launch(step: 4, visualLevel: 2);
        w.Game.StartGame();
        w.Host.RunFor(1.1f);
        Assert.True(PartShown(4));

        w.Host.MoveScreen(new Vector2(270f, 100f));
        w.Host.Press();
        // The finger stays down across three frames while the weapon is still falling.
        w.Host.Frames(3);
        w.Host.Release();
        w.Host.RunFor(3.1f);
        Assert.Equal(5, Tutorial.TutorIndex);
        Assert.True(Tutorial.TutorFinished);
    }

    [Fact]
    public void ATouchThatBeginsAndEndsWhileNothingFallsDoesNotDismissTheReminder()
    {
        var w = Launch(step: 5, visualLevel: 2);
        Guide._reminder!.SetActive(true);
        w.Host.MoveScreen(new Vector2(270f, 100f));
        w.Host.Press();
        w.Host.Release();
        // Longer than the two seconds a dismissal takes below, so one started by this touch would
        // already show.
        w.Host.RunFor(2.5f);
        Assert.True(Guide._reminder.ActiveSelf);
        Assert.Equal(0, Tutorial.CountOfLaunches);

        // Held for a few frames it does: two seconds later the reminder goes and is counted.
        w.Host.Press();
        w.Host.Frames(2);
        w.Host.Release();
        w.Host.RunFor(2.1f);
        Assert.False(Guide._reminder.ActiveSelf);
        Assert.Equal(1, Tutorial.CountOfLaunches);
    }

    [Fact]
    public void AWinAtTheHoldStepHidesTheStep()
    {
        var w = Launch(step: 4, visualLevel: 2);
        w.Game.StartGame();
        w.Host.RunFor(1.1f);
        Assert.True(PartShown(4));
        // With the only chest open, the same breaking of weapons that FailRun uses for a loss ends
        // in a win.
        w.Chests[0].Open();
        FailRun(w);
        Assert.True(w.Game.isFinished);
        Assert.False(PartShown(4));
        // The win hides the part but does not complete the step: the index stays at 4.
        Assert.Equal(4, Tutorial.TutorIndex);
    }
}
