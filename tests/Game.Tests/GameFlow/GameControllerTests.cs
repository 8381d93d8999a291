/*
 * Plays whole runs through the game controller in a small scene: dropping weapons, losing or
 * winning, payouts, the win screen and the move to the next level. Launch builds the scene from
 * stored values, and EndRun breaks the last falling weapon, which decides the run: with a chest
 * open it is won, otherwise its income is paid and the scene resets a second later. Delays are
 * passed by running frames, either by frame time or, around a win, by the game clock. A won level
 * accepts no second win until ToNextLevel has been called.
 */
using System.Globalization;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

public sealed class GameControllerTests : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private SceneWorld? world;

    /// <summary>
    /// Payout labels such as "1.50K $" use the current culture's decimal separator, so it is fixed
    /// here. The field above has already saved the earlier culture for Dispose.
    /// </summary>
    public GameControllerTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        world?.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    // A launch past the first level of the list, so no first-time payout interferes.
    private SceneWorld Launch(int chests = 1, int levels = 2, int currentLevel = 1, int visualLevel = 2, int coins = 0, Dictionary<string, int>? stored = null, int[]? holders = null, bool tutorialParts = false)
    {
        // The three entries below overwrite the same keys in a dictionary the caller passes, so
        // levels and coins must be set through the parameters.
        stored ??= new Dictionary<string, int>();
        stored["CurrentLevel"] = currentLevel;
        stored["VisualCurrentLevel"] = visualLevel;
        stored["CoinsCount"] = coins;
        world = SceneWorld.Create(new SceneWorldOptions
        {
            Levels = levels,
            ChestsPerLevel = chests,
            Stored = stored,
            HolderStartLevels = holders ?? new[] { 0, 0, 0 },
            Tutorial = tutorialParts,
        });
        return world;
    }

    // The last falling weapon of a run breaks after the run earned `income`.
    private static void EndRun(SceneWorld w, float income = 0f, bool openChest = false)
    {
        // The order matters: income and chest must be in place before the removal, because
        // removing the last weapon settles the run at once.
        var weapon = w.AddFallingWeapon();
        w.Game.AddIncome(income);
        if (openChest) w.Chests[0].Open();
        w.Game.RemoveWeapon(weapon);
    }

    // Runs frames until the game clock moved on by `seconds`. The win screen's two seconds are game time, and a
    // chest opening holds that clock for a moment (the hit stop), so frame time would arrive early.
    private static void RunGameClock(SceneWorld w, double seconds)
    {
        // The small allowance keeps rounding in the summed frame times from costing an extra
        // frame.
        double end = w.Host.Engine.GameTime + seconds - 1e-6;
        // The limit is frame time, one second more than asked for, so a clock that stays held
        // fails the test instead of running forever.
        Assert.True(w.Host.RunUntil(() => w.Host.Engine.GameTime >= end, (float)seconds + 1f), "the game clock stood still");
    }

    // The win screen's label counts up to the payout the game wrote; this waits until it has arrived there.
    private static void FinishWinCount(SceneWorld w)
    {
        var count = w.Content.Feel.win;
        // The extra thirtieth of a second is two frames at 60 a second, enough to write the final
        // value.
        RunGameClock(w, count.countStartDelaySeconds + count.countSeconds + 1f / 30f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstPayoutOnAFreshInstallIsFifteenCoinsWonOrNot(bool won)
    {
        var w = Launch(currentLevel: 0, visualLevel: 1);
        Assert.True(w.Game.firstTime);
        // The run's income is 40 and a win would pay 30, so a balance of 15 shows that the
        // first-time rule replaces either.
        EndRun(w, income: 40f, openChest: won);
        RunGameClock(w, 2.1);
        Assert.Equal(15, w.Bank.CoinsCount);
        Assert.False(w.Game.firstTime);
        // The win reward grows even when the first-time rule replaces what is paid.
        Assert.Equal(won ? 30 : null, w.Stored("WinReward"));
        // The label must show the 15 actually paid, not the grown reward of 30.
        FinishWinCount(w);
        if (won) Assert.Equal("15 $", w.Game._earnedCoinText!.Text);
    }

    [Fact]
    public void TheWinRewardGrowsByHalfAtEveryWinAndIsPaidAsTheGrownValue()
    {
        var w = Launch();
        var paid = new List<int>();
        for (int win = 0; win < 4; win++)
        {
            int before = w.Bank.CoinsCount;
            // The large income shows that a win pays the reward alone and does not add what the
            // run earned.
            EndRun(w, income: 999f, openChest: true);
            RunGameClock(w, 2.05);
            paid.Add(w.Bank.CoinsCount - before);
            Assert.Equal(paid[^1], w.Stored("WinReward"));
            FinishWinCount(w);
            Assert.Equal(paid[^1].ToString(CultureInfo.InvariantCulture) + " $", w.Game._earnedCoinText!.Text);
            // Without this the level would stay finished and the next win would be ignored.
            w.Game.ToNextLevel();
            w.Host.Step();
        }
        // Each reward is the stored one times 1.5 with the fraction cut: 45 gives 67.5, paid as
        // 67, and 67 gives 100.5, paid as 100.
        Assert.Equal(new[] { 30, 45, 67, 100 }, paid);
    }

    [Fact]
    public void TheWinScreenComesTwoSecondsAfterTheWinAndFormatsLargePayouts()
    {
        // 1,000 grows to 1,500, which is above the limit for plain numbers and so tests the "K"
        // form on the win screen.
        var w = Launch(stored: new Dictionary<string, int> { ["WinReward"] = 1000 });
        EndRun(w, openChest: true);
        Assert.True(w.Game.isFinished);
        // The checks at 1.9 and 2.1 seconds lie on either side of the two-second delay.
        RunGameClock(w, 1.9);
        Assert.False(w.Game._winPanel!.ActiveSelf);
        Assert.True(w.Game._gamePanel!.ActiveSelf);
        RunGameClock(w, 0.2);
        Assert.True(w.Game._winPanel!.ActiveSelf);
        Assert.True(w.Game._confetti!.ActiveSelf);
        Assert.False(w.Game._gamePanel!.ActiveSelf);
        Assert.Equal("1.50K $", w.Game._earnedCoinText!.Text);
        Assert.Equal(1500, w.Bank.CoinsCount);
    }

    [Fact]
    public void ARunEndingWithNoChestOpenPaysTheTruncatedIncomeAtOnceAndResetsOneSecondLater()
    {
        var w = Launch();
        var start = w.Host.Engine.GameTime;
        w.Game.StartGame();
        EndRun(w, income: 12.9f);
        Assert.Equal(12, w.Bank.CoinsCount);
        Assert.Equal(12, w.Stored("CoinsCount"));
        // Only the payout is cut to whole coins; the income keeps its fraction until the reset.
        Assert.Equal(12.9f, w.Game.AllIncome);

        // Frame time will do here: no chest opens, so nothing holds the game clock. The two waits,
        // 0.95 and 1.05 seconds in total, enclose the reset.
        w.Host.RunFor(0.95f);
        Assert.Equal(12.9f, w.Game.AllIncome);
        w.Host.RunFor(0.1f);
        Assert.Equal(0f, w.Game.AllIncome);
        Assert.True(w.Game._buttons!.ActiveSelf);
        Assert.True(w.Zones.SceneObject.ActiveSelf);
        Assert.False(w.Game.isFinished);
        // The reset pays nothing more, and a lost run leaves the level number where it was.
        Assert.Equal(12, w.Bank.CoinsCount);
        Assert.Equal(2, w.Levels.VisualCurrentLevel);
        Assert.True(w.Host.Engine.GameTime - start < 1.2);
    }

    [Fact]
    public void TheLastWeaponBreakingWithOneOfTwoChestsOpenWinsTheLevel()
    {
        var w = Launch(chests: 2);
        EndRun(w, openChest: true);
        Assert.True(w.Game.isFinished);
        // The level number advances and is stored with the win itself, before the win screen
        // appears.
        Assert.Equal(3, w.Levels.VisualCurrentLevel);
        Assert.Equal(3, w.Stored("VisualCurrentLevel"));
    }

    [Fact]
    public void AWeaponBreakingWhileOthersStillFallEndsNothing()
    {
        var w = Launch(chests: 2);
        var first = w.AddFallingWeapon("A");
        w.AddFallingWeapon("B");
        // A chest is already open, so only the second weapon still falling keeps the level from
        // being won.
        w.Chests[0].Open();
        w.Game.RemoveWeapon(first);
        w.Host.RunFor(2.5f);
        Assert.False(w.Game.isFinished);
        Assert.Equal(0, w.Bank.CoinsCount);
        Assert.Single(w.Game.weapons);
    }

    [Fact]
    public void ASecondWinInTheSameLevelChangesNothing()
    {
        var w = Launch();
        EndRun(w, openChest: true);
        // One repeat comes while the win screen is pending and one after it has shown. Had either
        // counted, the balance would be above 30 and the level above 3.
        w.Game.GameWin();
        w.Host.RunFor(2.5f);
        w.Game.GameWin();
        w.Host.RunFor(2.5f);
        Assert.Equal(30, w.Bank.CoinsCount);
        Assert.Equal(3, w.Levels.VisualCurrentLevel);
        Assert.Equal(30, w.Stored("WinReward"));
    }

    [Fact]
    public void AWeaponRemovedTwiceEndsTheRunOnce()
    {
        var w = Launch();
        var weapon = w.AddFallingWeapon();
        w.Game.AddIncome(10f);
        w.Game.RemoveWeapon(weapon);
        w.Game.RemoveWeapon(weapon);
        // A second payout would make this 20.
        Assert.Equal(10, w.Bank.CoinsCount);
        w.Host.RunFor(0.5f);
        // A second, late reset must not wipe the next run's income either.
        var next = w.AddFallingWeapon();
        w.Host.RunFor(0.6f);
        // By now 1.1 seconds have passed since the run ended, so its one reset is over. This
        // income can only be lost to a reset that comes too late.
        w.Game.AddIncome(5f);
        w.Host.RunFor(1f);
        Assert.Equal(5f, w.Game.AllIncome);
        Assert.Contains(next, w.Game.weapons);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void WinningTheFirstLevelOfTheListRestartsThePriceProgression(int currentLevel, bool reset)
    {
        // The visible level is 4 in both cases, which shows that the rule looks at the position in
        // the list, not at the number the player sees.
        var w = Launch(currentLevel: currentLevel, visualLevel: 4, stored: new Dictionary<string, int> { ["UnlimCounter"] = 9 });
        EndRun(w, openChest: true);
        Assert.Equal(reset ? 0 : 9, w.Zones.unlimCounter);
        Assert.Equal(reset ? 0 : 9, w.Stored("UnlimCounter"));
    }

    [Fact]
    public void TheWinRewardStopsAtTheLargestCoinAmountInsteadOfWrapping()
    {
        // Half as much again would be 3,000,000,000, above the int limit of 2,147,483,647.
        var w = Launch(stored: new Dictionary<string, int> { ["WinReward"] = 2_000_000_000 });
        EndRun(w, openChest: true);
        RunGameClock(w, 2.1);
        Assert.Equal(int.MaxValue, w.Stored("WinReward"));
        Assert.Equal(int.MaxValue, w.Bank.CoinsCount);
        w.Game.ToNextLevel();
        // The second win starts with both the reward and the balance at the limit, and both must
        // stay there.
        EndRun(w, openChest: true);
        RunGameClock(w, 2.1);
        Assert.Equal(int.MaxValue, w.Stored("WinReward"));
        Assert.Equal("2.15B $", w.Game._earnedCoinText!.Text);
    }

    [Fact]
    public void MovingOnLoadsTheNextLevelWithItsNumberAndNoWeaponsLeft()
    {
        // Index 2 is the last of three levels, so the next one wraps to index 0 while the visible
        // number goes on from 3 to 4.
        var w = Launch(levels: 3, currentLevel: 2, visualLevel: 3);
        Assert.Equal("Level 3", w.Game._levelText!.Text);
        var straggler = w.AddFallingWeapon("Straggler");
        var last = w.AddFallingWeapon("Last");
        w.Chests[0].Open();
        w.Game.RemoveWeapon(last);
        // The chest is open but the straggler still falls, so the removal wins nothing. The direct
        // call below wins with a weapon left over, which moving on must then clear away.
        Assert.False(w.Game.isFinished);
        w.Game.GameWin();
        RunGameClock(w, 2.1);
        // Kept because moving on replaces the live level, and the checks below need the old
        // object.
        var oldLevel = w.Levels.level!;
        // The win has already stored the next position; ToNextLevel only loads it.
        Assert.Equal(0, w.Stored("CurrentLevel"));
        Assert.Equal(4, w.Stored("VisualCurrentLevel"));

        w.Game.ToNextLevel();
        w.Host.Step();
        Assert.Empty(w.Game.weapons);
        Assert.False(straggler.Exists);
        Assert.False(oldLevel.Exists);
        // The list wrapped: the live level is a copy of the first template.
        Assert.Equal(0, w.Levels.CurrentLevel);
        Assert.Equal(w.Levels.Template(0).Name, w.Levels.level!.Name);
        Assert.NotEqual(oldLevel.Name, w.Levels.level.Name);
        Assert.Equal("Level 4", w.Game._levelText!.Text);
        Assert.False(w.Game.isFinished);
        Assert.Equal(0f, w.Game.AllIncome);
        Assert.False(w.Game._winPanel!.ActiveSelf);
        Assert.False(w.Game._confetti!.ActiveSelf);
        Assert.True(w.Game._gamePanel!.ActiveSelf);
        Assert.True(w.Game._buttons!.ActiveSelf);
        Assert.All(w.Chests, c => Assert.False(c.IsOpen));
    }

    [Fact]
    public void StartingARunDropsOneWeaponPerOccupiedHolderInTheOrderTheyRegistered()
    {
        var w = Launch(holders: new[] { 0, 2, 0, 0 });
        // Holder 3 is filled before holder 0, so the order of registration differs from the order
        // of the array.
        w.Holders[3].EnablenNewWeapone(1);
        w.Holders[0].EnablenNewWeapone(3);

        w.Game.StartGame();
        var order = w.Game.weapons.Select(x => x.Name).ToArray();
        // Holder 1 was filled at launch, then holders 3 and 0: their weapons (levels 2, 1, 3) fall in that order.
        Assert.Equal(new[] { 1, 3, 0 }.Select(h => w.Holders[h].ActiveWeapon!.Name), order);
        // The order is compared by name, which proves something only if the three names differ.
        Assert.Equal(3, order.Distinct().Count());
        Assert.All(w.Game.weapons, x => Assert.Same(w.Game.Transform, x.Transform.Parent));
        Assert.False(w.Game._buttons!.ActiveSelf);
        Assert.False(w.Zones.SceneObject.ActiveSelf);
        Assert.True(CameraController.Instance!.isStarted);
        // The holders keep their levels and stored values; only their weapons are out.
        Assert.Equal(new[] { 3, 2, 0, 1 }, w.Holders.Select(h => h.Level));
        Assert.Equal(3, w.Stored("WeaponHolder0"));
        Assert.All(w.Holders.Where(h => h.Level > 0), h => Assert.False(h.ActiveWeapon!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AnEmptiedHolderNoLongerDrops()
    {
        var w = Launch(holders: new[] { 1, 2, 3 });
        // A reset holder must also stop listening for the fall, or it would drop a weapon it no
        // longer has.
        w.Holders[1].LevelReset();
        w.Game.StartGame();
        Assert.Equal(2, w.Game.weapons.Count);
    }

    [Fact]
    public void DestroyingTheGameControllerForgetsEveryHolderListeningForTheFall()
    {
        var w = Launch(holders: new[] { 1, 2, 0 });
        // The listener list is static and would outlive the scene unless it is cleared. Only the
        // two filled holders are on it; the empty one is not.
        Assert.Equal(2, GameManager.StartFallListenerCount);
        SceneObject.Destroy(w.Game.SceneObject);
        w.Host.Step();
        Assert.Equal(0, GameManager.StartFallListenerCount);
    }

    [Fact]
    public void StartingWithNoWeaponToDropLeavesTheControlsAndHoldersShown()
    {
        var w = Launch();
        w.Game.StartGame();
        // Two seconds is longer than the reset delay, so a late change to the controls would show
        // as well.
        w.Host.RunFor(2f);
        Assert.True(w.Game._buttons!.ActiveSelf);
        Assert.True(w.Zones.SceneObject.ActiveSelf);
        Assert.False(CameraController.Instance!.isStarted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void StartingWhileTheTutorialWaitsForAPurchaseOrAMergeDoesNothing(int step)
    {
        // Two holders are filled, so it is the tutorial step that stops the run and not a lack of
        // weapons.
        var w = Launch(holders: new[] { 1, 1, 0 }, tutorialParts: true, stored: new Dictionary<string, int> { ["TutorIndex"] = step });
        w.Game.StartGame();
        Assert.Empty(w.Game.weapons);
        Assert.True(w.Game._buttons!.ActiveSelf);
        Assert.True(w.Zones.SceneObject.ActiveSelf);
        Assert.All(w.Holders.Take(2), h => Assert.True(h.ActiveWeapon!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AfterAResetTheHoldersShowTheirWeaponsAgainExceptWhereAGiftShows()
    {
        var w = Launch(holders: new[] { 2, 0, 1 });
        w.Game.StartGame();
        // Holder 1 is the only empty one, so the gift has to land there.
        w.Zones.AddGift();
        // A copy, because RemoveWeapon changes the list while the loop runs.
        var falling = w.Game.weapons.ToArray();
        foreach (var f in falling) w.Game.RemoveWeapon(f);
        // No chest was opened, so the run is lost and its reset comes after one second.
        w.Host.RunFor(1.1f);
        Assert.True(w.Holders[0].ActiveWeapon!.SceneObject.ActiveSelf);
        Assert.True(w.Holders[2].ActiveWeapon!.SceneObject.ActiveSelf);
        Assert.Equal(0, w.Holders[1].Level);
        Assert.True(w.Holders[1].Gift!.SceneObject.ActiveSelf);
    }
}
