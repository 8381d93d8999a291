using Xunit;
using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Play;

/// <summary>
/// The real scene from a fresh install, played through the pointer: the tutorial's steps, the first payout,
/// a purchase, a merge, a boosted fall, and the wins of levels 1 and 2, checking coins, stored keys, holder
/// levels and the analytics events file on the way.
/// </summary>
public sealed class PlayThroughTests
{
    [Fact]
    public void AFreshInstallPlaysThroughTheTutorialAndWinsTheFirstTwoLevels()
    {
        using var host = new HeadlessHost(seed: 7);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(1f);
        var player = new AutoPlayer(host, seed: 7);
        var holders = MergeZones.Instance.weaponsArray;

        Assert.Equal(0, Tutorial.TutorIndex);
        Assert.Equal("Level 1", GameManager.Instance._levelText!.Text);
        Assert.Equal(1, holders[0].Level);
        Assert.All(holders.Skip(1), h => Assert.Equal(0, h.Level));
        Assert.Equal(0, Bank.Instance.CoinsCount);

        // Step 0: drop the only weapon. The first payout after a fresh start is 15 coins, whatever was popped.
        player.ClickButton("Drop button");
        Assert.Single(GameManager.Instance.weapons);
        Assert.False(GameManager.Instance._buttons!.ActiveSelf);
        Assert.True(host.RunUntil(() => GameManager.Instance._buttons!.ActiveSelf, 60f));
        Assert.Equal(15, Bank.Instance.CoinsCount);
        Assert.Equal(15, host.Engine.Prefs.GetInt("CoinsCount", -1));
        host.RunFor(3.5f);
        Assert.Equal(1, Tutorial.TutorIndex);

        // Step 1: buy. The shop puts a level-1 weapon into the first free holder.
        player.ClickButton("Buy button");
        host.RunFor(0.5f);
        Assert.Equal(1, holders[1].Level);
        Assert.Equal(1, host.Engine.Prefs.GetInt("WeaponHolder" + holders[1].ID, -1));
        Assert.Equal(0, Bank.Instance.CoinsCount);
        host.RunFor(3.5f);
        Assert.Equal(2, Tutorial.TutorIndex);

        // Step 2: merge the two daggers: the source empties at once, the target shows level 2 a second later.
        host.DragWorld(holders[1].Transform.Position, holders[0].Transform.Position, 8);
        Assert.Equal(0, holders[1].Level);
        host.RunFor(1.5f);
        Assert.Equal(2, holders[0].Level);
        Assert.Equal(2, host.Engine.Prefs.GetInt("WeaponHolder" + holders[0].ID, -1));
        host.RunFor(3.5f);
        Assert.Equal(3, Tutorial.TutorIndex);

        // Step 3: drop again. Step 4 comes with the next reset: hold the finger down while its hint shows.
        player.Play(1);
        Assert.InRange(Tutorial.TutorIndex, 3, 4);
        int guard = 0;
        while (Tutorial.TutorIndex < 5 && guard++ < 10)
        {
            if (Tutorial.TutorIndex != 4)
            {
                player.Play(1);
                continue;
            }
            player.PrepareHolders();
            player.ClickButton("Drop button");
            Assert.True(host.RunUntil(() => Tutorial.Instance!.PartActive(), 3f), "the hold hint shows during the fall");
            host.MoveScreen(new System.Numerics.Vector2(270, 480));
            host.Press();
            host.RunFor(0.3f);
            host.Release();
            // The last step is taken 3 s after the hold, whatever happens in the field meanwhile.
            Assert.True(host.RunUntil(() => Tutorial.TutorIndex == 5, 4f));
            Assert.True(Tutorial.TutorFinished);
            Assert.True(host.RunUntil(() => GameManager.Instance._buttons!.ActiveInHierarchy || GameManager.Instance._winPanel!.ActiveInHierarchy, 60f));
            if (GameManager.Instance.isFinished)
            {
                host.RunUntil(() => GameManager.Instance._winPanel!.ActiveInHierarchy, 5f);
                player.ClickButton("Next button");
            }
        }
        Assert.Equal(5, Tutorial.TutorIndex);
        Assert.Equal(5, host.Engine.Prefs.GetInt("TutorIndex", -1));

        // Play on until level 2 is won too.
        guard = 0;
        while (LevelManager.Instance.VisualCurrentLevel < 3 && guard++ < 40) player.Play(1);
        Assert.Equal(3, LevelManager.Instance.VisualCurrentLevel);
        Assert.Equal(3, host.Engine.Prefs.GetInt("VisualCurrentLevel", -1));
        Assert.Equal(2, host.Engine.Prefs.GetInt("CurrentLevel", -1));
        Assert.Equal("Level 3", GameManager.Instance._levelText!.Text);
        Assert.Equal(45, host.Engine.Prefs.GetInt("WinReward", -1));
        foreach (var h in holders)
        {
            Assert.InRange(h.Level, 0, h.Transform.ChildCount - 1);
            Assert.Equal(h.Level, host.Engine.Prefs.GetInt("WeaponHolder" + h.ID, h.startLevel));
        }
        Assert.Equal(Bank.Instance.CoinsCount, host.Engine.Prefs.GetInt("CoinsCount", -1));

        // The analytics events file: the one-time start event, every tutorial step in order, and each level's
        // start and win with its shown number.
        var events = File.ReadLines(Path.Combine(host.DataDirectory, "analytics", "events.jsonl"))
            .Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(e => (string?)e["kind"] == "event")
            .Select(e => (Name: (string)e["name"]!, Params: e["params"]!.AsArray().ToDictionary(p => (string)p!["name"]!, p => p!["value"]!.ToString())))
            .ToList();
        Assert.Equal("Init", events[0].Name);
        Assert.Single(events, e => e.Name == "Init");
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, events.Where(e => e.Name == "tutoral").Select(e => e.Params["step_num"]));
        var levels = events.Where(e => e.Name is "level_start" or "level_end").Select(e => $"{e.Name} {e.Params["level_id"]}{(e.Params.TryGetValue("result", out var r) ? " " + r : "")}");
        Assert.Equal(new[] { "level_start level_1", "level_end level_1 win", "level_start level_2", "level_end level_2 win", "level_start level_3" }, levels);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OnlyFallingWeaponsMeetTheField()
    {
        using var host = new HeadlessHost(seed: 3);
        TestServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(0.5f);
        var holder = MergeZones.Instance.weaponsArray[0];
        var shown = holder.ActiveWeapon!;
        float full = GameContent.Load().Weapons.levels[holder.Level - 1].health;
        // A balloon thrown up into the holder row passes the weapon shown there.
        var stray = SceneObject.Instantiate(BalloonSpawner.Instance!._balloons[0], shown.Transform.Position, System.Numerics.Quaternion.Identity);
        host.RunFor(0.5f);
        Assert.True(shown.SceneObject.Exists);
        Assert.Equal(full, shown._health);
        stray.Destroy();

        new AutoPlayer(host, 3).ClickButton("Drop button");
        var falling = GameManager.Instance.weapons.Single();
        Assert.True(host.RunUntil(() => !falling.SceneObject.Exists || falling._health < full, 5f));
        Assert.True(falling._health < full, "the falling copy hit balloons");
        Assert.True(shown.SceneObject.Exists, "the holder keeps its own weapon");
    }
}
