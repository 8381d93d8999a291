/*
 * Plays whole runs on a physics scene with five balloons and, if asked, a chest, and follows
 * coins, holders and level number from purchase to the next field. Both tests go through Launch
 * and BuyAndMerge, so they start the fall with 85 coins and holders at 0, 2 and 1. One run reaches
 * the chest and moves on to the next level; the other has no chest, earns only its balloons and
 * returns to the same field. Waits on physics use a condition with a time limit, since the moment
 * of contact is not fixed by the test.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>Whole level runs on the fixture scene with real physics: buy, merge, drop, pop, open, win, move on.</summary>
public sealed class PlayThroughTests : IDisposable
{
    private GameWorld? world;

    public void Dispose() => world?.Dispose();

    // Balloons in a row below the holders, and (when asked) one wide chest under the whole field.
    private GameWorld Launch(bool chest, int coins = 100)
    {
        world = GameWorld.Create(new GameWorldOptions
        {
            Levels = 2,
            HolderStartLevels = new[] { 1, 1, 0 },
            LevelContent = (level, _) =>
            {
                // Five balloons at x = -3, -1.5, 0, 1.5 and 3; the counts of 5 in the tests rest
                // on this loop.
                for (int i = -2; i <= 2; i++) GameWorld.AddBalloon(level, new Vector3(i * 1.5f, 3f, 0f), health: 1f, damage: 1f, income: 2f);
                if (chest)
                {
                    var obj = new SceneObject("Chest") { Tag = "Chest" };
                    obj.Transform.SetParent(level.Transform, worldPositionStays: false);
                    obj.Transform.Position = new Vector3(0f, -6f, 0f);
                    // Centred on x = 0 and 14 wide, the chest spans -7 to 7, well past the balloon
                    // row on both sides.
                    obj.AddComponent<BoxCollider2D>().Size = new Vector2(14f, 1f);
                    obj.AddComponent<Chest>();
                }
            },
            Stored = new Dictionary<string, int> { ["CurrentLevel"] = 1, ["VisualCurrentLevel"] = 4, ["CoinsCount"] = coins },
        });
        return world;
    }

    private static void BuyAndMerge(GameWorld w)
    {
        // The purchase fills the one empty holder and costs 15, which leaves 85 of the 100 coins.
        w.Zones.BuyWeapon();
        Assert.Equal(new[] { 1, 1, 1 }, w.Holders.Select(h => h.Level));
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));
        // The merge is not immediate, so up to two seconds are allowed for the target holder to
        // reach level 2.
        Assert.True(w.Host.RunUntil(() => w.Holders[1].Level == 2, 2f));
        Assert.Equal(new[] { 0, 2, 1 }, w.Holders.Select(h => h.Level));
    }

    [Fact]
    public void BuyMergeDropOpenTheChestWinAndMoveOn()
    {
        var w = Launch(chest: true);
        BuyAndMerge(w);
        Assert.Equal(85, w.Bank.CoinsCount);

        w.Game.StartGame();
        // Holders at 0, 2 and 1 drop two weapons, as the emptied one has none.
        Assert.Equal(2, w.Game.weapons.Count);
        Assert.True(w.Host.RunUntil(() => w.Game.isFinished, 8f, 0.02f));
        Assert.True(w.Spawner().Balloons.Count < 5);
        // The level number has already moved from 4 to 5 here, before the win panel is checked.
        Assert.Equal(5, w.Levels.VisualCurrentLevel);

        w.Host.RunFor(2.1f);
        Assert.True(w.WinPanel.ActiveSelf);
        Assert.Equal(85 + 30, w.Bank.CoinsCount);
        Assert.Empty(w.Spawner().Balloons);

        w.Game.ToNextLevel();
        w.Host.Step();
        Assert.Equal("Level 5", w.LevelText.Text);
        Assert.Empty(w.Game.weapons);
        Assert.Equal(5, w.Spawner().Balloons.Count);
        // Both weapons are back in their holders for the next level: a run does not use them up.
        Assert.True(w.Holders[1].ActiveWeapon!.SceneObject.ActiveSelf);
        Assert.True(w.Holders[2].ActiveWeapon!.SceneObject.ActiveSelf);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void ARunWithoutAChestPaysItsIncomeAndComesBackOnTheSameField()
    {
        var w = Launch(chest: false);
        BuyAndMerge(w);
        w.Game.StartGame();
        // Health 10, one point per balloon: the weapons break only after ten contacts, so give the fall time.
        Assert.True(w.Host.RunUntil(() => w.Game.weapons.Count == 0 || w.Game.weapons.All(x => x.Transform.Position.Y < -30f), 12f, 0.02f));
        // Weapons that missed and fell below -30 are broken by hand, because the run ends only
        // when none is left.
        foreach (var left in w.Game.weapons.ToArray()) left.Death();

        int popped = 5 - w.Spawner().Balloons.Count;
        Assert.True(popped > 0);
        // Each popped balloon earned 2 coins (visible level 4 has no early bonus).
        Assert.Equal(85 + popped * 2, w.Bank.CoinsCount);
        // The buttons are still hidden right after the last weapon breaks and return about a
        // second later.
        Assert.False(w.Buttons.ActiveSelf);
        w.Host.RunFor(1.05f);
        Assert.True(w.Buttons.ActiveSelf);
        Assert.True(w.Zones.SceneObject.ActiveSelf);
        Assert.Equal(4, w.Levels.VisualCurrentLevel);
        // A lost run does not refill the field; popped balloons stay gone.
        Assert.Equal(5 - popped, w.Spawner().Balloons.Count);
        Assert.Equal(new[] { 0, 2, 1 }, w.Holders.Select(h => h.Level));
        Assert.True(w.Holders[1].ActiveWeapon!.SceneObject.ActiveSelf);
        Assert.Empty(w.Host.Errors);
    }
}
