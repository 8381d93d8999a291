/*
 * Drives a row of weapon holders through a simulated game world and checks what a drag, a merge, a
 * gift or the start of a run leaves behind. Each test calls Launch with start levels and perhaps
 * stored values, moves the pointer or calls the game through the returned world, then compares
 * levels, stored numbers and visible children. Launch has to come first, since the world it builds
 * is what the static reads, such as GameWorld.Stored and Weapons.Dragged, are checked against.
 * Merges and falls take time, so those tests also step the host before asserting.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.WeaponHandling;

public sealed class WeaponHolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds one test's world. Call Launch once
    /// per test: a second call would overwrite the field and Dispose would reach only the later
    /// world.
    /// </summary>
    private GameWorld? world;

    public void Dispose() => world?.Dispose();

    private GameWorld Launch(int[] startLevels, int weaponLevels = 4, Dictionary<string, int>? stored = null, bool tutorialParts = false)
    {
        world = GameWorld.Create(new GameWorldOptions
        {
            HolderStartLevels = startLevels,
            WeaponLevels = weaponLevels,
            Stored = stored ?? new Dictionary<string, int>(),
            TutorialParts = tutorialParts,
        });
        return world;
    }

    private static int[] Levels(GameWorld w) => w.Holders.Select(h => h.Level).ToArray();

    /// <summary>
    /// A null entry means the key has no stored value, which differs from a stored 0, the level of
    /// an emptied holder.
    /// </summary>
    private static int?[] StoredLevels(GameWorld w) => w.Holders.Select(h => GameWorld.Stored("WeaponHolder" + h.ID)).ToArray();

    /// <summary>
    /// The child index is the level itself, so with four weapon levels the valid indexes run from 0
    /// to 4.
    /// </summary>
    private static bool Shows(Weapons holder, int level) => holder.Transform.GetChild(level).SceneObject.ActiveSelf;

    [Fact]
    public void AtFirstLaunchEveryHolderShowsItsStartLevelAndAnEmptyOneCannotBeDragged()
    {
        var w = Launch(new[] { 2, 0, 1 });
        Assert.Equal(new[] { 2, 0, 1 }, Levels(w));
        Assert.True(Shows(w.Holders[0], 2));
        Assert.True(Shows(w.Holders[2], 1));
        // The range covers child indexes 0 to 4 and so depends on Launch's default of four weapon
        // levels; change both together.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(Shows(w.Holders[1], i)));

        w.Host.DragWorld(GameWorld.HolderSlot(1), GameWorld.HolderSlot(0));
        Assert.Equal(new[] { 2, 0, 1 }, Levels(w));
        Assert.Equal(Vector3.Zero, w.Holders[1].Transform.LocalPosition);
        Assert.Empty(w.Haptics.Played);
    }

    [Fact]
    public void StoredLevelsWinOverStartLevels()
    {
        // Holder 0 stores 0 against a start level of 2, which proves that a stored zero counts as
        // a value. Holder 2 has no key and keeps its start level 1.
        var w = Launch(new[] { 2, 0, 1 }, stored: new Dictionary<string, int> { ["WeaponHolder0"] = 0, ["WeaponHolder1"] = 3 });
        Assert.Equal(new[] { 0, 3, 1 }, Levels(w));
        Assert.True(Shows(w.Holders[1], 3));
    }

    [Fact]
    public void AStoredLevelBeyondTheHoldersWeaponsFallsToItsHighestWithAWarningNamingTheKey()
    {
        var w = Launch(new[] { 1, 1, 0 }, weaponLevels: 4, stored: new Dictionary<string, int> { ["WeaponHolder1"] = 9 });
        Assert.Contains(w.Host.LogLines, e => e.Level == Popforge.Platform.Diagnostics.LogLevel.Warning && e.Message.Contains("\"WeaponHolder1\"", StringComparison.Ordinal) && e.Message.Contains("was 9", StringComparison.Ordinal));
        Assert.Empty(w.Host.Errors);
        // The lowered level is also written back: the stored 9 reads as 4 after launch.
        Assert.Equal(4, GameWorld.Stored("WeaponHolder1"));
        Assert.True(Shows(w.Holders[1], 4));
        Assert.True(Shows(w.Holders[0], 1));
    }

    [Fact]
    public void DraggingOntoAnEmptyHolderMovesTheWeaponThere()
    {
        var w = Launch(new[] { 2, 0, 1 });
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));

        Assert.Equal(new[] { 0, 2, 1 }, Levels(w));
        // Only the two holders in the move are written. Holder 2 shows level 1 but still has no
        // stored value, so launching does not store start levels.
        Assert.Equal(new int?[] { 0, 2, null }, StoredLevels(w));
        Assert.True(Shows(w.Holders[1], 2));
        Assert.False(Shows(w.Holders[0], 2));
        Assert.Equal(Vector3.Zero, w.Holders[0].Transform.LocalPosition);
        Assert.Equal(new[] { HapticPresets.MediumImpact }, w.Haptics.Played);
        Assert.False(Weapons.Dragged);
        // Long enough for a merge to finish, so one begun by mistake would show up in the levels
        // or the effect count.
        w.Host.RunFor(1.5f);
        Assert.Equal(new[] { 0, 2, 1 }, Levels(w));
        Assert.Equal(0, w.MergeFxPlays);
    }

    [Fact]
    public void DraggingOntoAnEqualHolderMergesWhenTheTwoCopiesMeetIntoTheNextLevel()
    {
        var w = Launch(new[] { 2, 0, 2 });
        var target = w.Holders[2];
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(2));

        // The source is emptied at once; two copies of the target's weapon close in from both sides.
        Assert.Equal(0, w.Holders[0].Level);
        Assert.Equal(0, GameWorld.Stored("WeaponHolder0"));
        Assert.Equal(2, target.Level);
        Assert.False(Shows(target, 2));
        // The copies are scene roots, found by name. ToList keeps the references, so the test can
        // still ask about them after they are destroyed.
        var copies = Scene.Roots.Where(r => r.Name == "Weapon2").ToList();
        Assert.Equal(2, copies.Count);
        Assert.Equal(GameWorld.HolderSlot(2).X - 1.5f, copies.Min(c => c.Transform.Position.X), 2);
        Assert.Equal(GameWorld.HolderSlot(2).X + 1.5f, copies.Max(c => c.Transform.Position.X), 2);

        // Each frame the copies cover a growing share (the seconds since the drop) of what is left, so at 60
        // frames a second they are within 0.1 of the target after about a third of a second.
        var gaps = new List<float>();
        // The cap of 120 frames makes a merge that never ends fail the next assertion instead of
        // hanging the run.
        while (target.Level == 2 && gaps.Count < 120)
        {
            gaps.Add(copies[0].Transform.Position.X - GameWorld.HolderSlot(2).X);
            w.Host.Step();
        }
        Assert.Equal(3, target.Level);
        // From 1.5 away, the shrinking share leaves about 0.12 after 16 frames and 0.09 after 17,
        // so the merge is due near frame 17 and the range leaves some slack.
        Assert.InRange(gaps.Count, 15, 25);
        Assert.All(gaps.Zip(gaps.Skip(1)), g => Assert.True(MathF.Abs(g.Second) <= MathF.Abs(g.First)));
        // Each gap is recorded before its step, so the last one precedes the merging frame and may
        // still be a little over 0.1.
        Assert.True(MathF.Abs(gaps[^1]) <= 0.1f + 0.05f);
        Assert.True(Shows(target, 3));
        Assert.False(Shows(target, 2));
        Assert.Equal(3, GameWorld.Stored("WeaponHolder2"));
        Assert.Equal(1, w.MergeFxPlays);
        Assert.Equal(target.Transform.Position, w.Fx._mergeFx!.Transform.Position);
        Assert.Equal(new[] { HapticPresets.MediumImpact }, w.Haptics.Played);
        w.Host.Step();
        Assert.All(copies, c => Assert.False(c.Exists));
    }

    [Fact]
    public void AReleaseOverEmptySpaceStillDropsOntoTheLastHoveredHolder()
    {
        var w = Launch(new[] { 1, 0, 0 });
        var away = GameWorld.RowOrigin + new Vector3(0f, -8f, 0f);
        w.Host.MoveWorld(GameWorld.HolderSlot(0));
        w.Host.Press();
        // The pointer is moved by hand to fix the order of hovering: holder 1, then holder 2, then
        // empty space, with frames run at each stop.
        foreach (var p in new[] { GameWorld.HolderSlot(1), GameWorld.HolderSlot(2), away })
        {
            w.Host.MoveWorld(p);
            w.Host.Frames(2);
        }
        Assert.Same(w.Holders[2], Weapons.horveredWeapon);
        w.Host.Release();
        Assert.Equal(new[] { 0, 0, 1 }, Levels(w));
    }

    [Fact]
    public void AReleaseWithoutHoveringAnotherHolderChangesNothing()
    {
        var w = Launch(new[] { 1, 0, 0 });
        // This path must miss the other holders, because one hovered on the way would receive the
        // weapon at release.
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.RowOrigin + new Vector3(-3f, -6f, 0f));
        Assert.Equal(new[] { 1, 0, 0 }, Levels(w));
        Assert.Equal(Vector3.Zero, w.Holders[0].Transform.LocalPosition);
        Assert.True(w.Holders[0].ActiveWeapon!._col!.Enabled);
    }

    [Fact]
    public void AHolderShowingAGiftRefusesDrops()
    {
        var w = Launch(new[] { 1, 0, 0 });
        w.Zones.AddGift();
        // AddGift takes no holder, so this pins the gift to holder 1. Without it the drop below
        // would be an ordinary move onto an empty holder.
        Assert.True(w.Holders[1].Gift!.SceneObject.ActiveSelf);
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));
        Assert.Equal(new[] { 1, 0, 0 }, Levels(w));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 1)]
    public void AWeaponDroppedOnAnotherLevelGoesBack(int dragged, int other)
    {
        var w = Launch(new[] { dragged, other, 0 });
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));
        Assert.Equal(new[] { dragged, other, 0 }, Levels(w));
        Assert.Equal(Vector3.Zero, w.Holders[0].Transform.LocalPosition);
        w.Host.RunFor(1.5f);
        Assert.Equal(new[] { dragged, other, 0 }, Levels(w));
    }

    [Fact]
    public void EqualWeaponsAtTheHighestLevelDoNotMerge()
    {
        var w = Launch(new[] { 4, 4, 0 }, weaponLevels: 4);
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));
        w.Host.RunFor(1.5f);
        Assert.Equal(new[] { 4, 4, 0 }, Levels(w));
        Assert.Equal(0, w.MergeFxPlays);
    }

    [Fact]
    public void WhileAWeaponIsHeldTheHoldersOfItsLevelAreOutlinedAndItFollowsTheFingerAtDepthOne()
    {
        var w = Launch(new[] { 2, 2, 1 });
        w.Host.MoveWorld(GameWorld.HolderSlot(0));
        w.Host.Press();
        Assert.True(w.Holders[0].ActiveWeapon!._outline!.Enabled);
        Assert.True(w.Holders[1].ActiveWeapon!._outline!.Enabled);
        Assert.False(w.Holders[2].ActiveWeapon!._outline!.Enabled);
        Assert.False(w.Holders[0].ActiveWeapon!._col!.Enabled);

        var point = GameWorld.RowOrigin + new Vector3(1f, -2f, 0f);
        w.Host.MoveWorld(point);
        w.Host.Step();
        Assert.True(Weapons.Dragged);
        var at = w.Holders[0].Transform.Position;
        Assert.Equal(1f, at.Z, 3);
        // The pointer's ray through `point` (z = 0) reaches z = 1 a little farther out from the camera's axis.
        var camera = new Vector3(0f, GameWorld.RowOrigin.Y, -20f);
        // The camera is 20 from the plane z = 0 and 21 from z = 1, so offsets from its axis grow
        // by 21/20: x = 1 becomes 1.05 and y = -2 becomes -2.1.
        var expected = camera + (point - camera) * (21f / 20f);
        Assert.True(Vector3.Distance(expected, at) < 0.01f, $"held at {at}, expected {expected}");

        w.Host.Release();
        Assert.All(w.Holders, h => Assert.False(h.ActiveWeapon!._outline!.Enabled));
        Assert.True(w.Holders[0].ActiveWeapon!._col!.Enabled);
    }

    [Fact]
    public void AGiftOnAHolderGivesOnlyLevelsOneAndTwo()
    {
        var w = Launch(new[] { 0 });
        var seen = new HashSet<int>();
        // Repeated because the level is random: the final comparison needs both 1 and 2 to turn up
        // and nothing else.
        for (int i = 0; i < 60; i++)
        {
            w.Holders[0].EnableRandomWeapone();
            seen.Add(w.Holders[0].Level);
            Assert.Equal(w.Holders[0].Level, GameWorld.Stored("WeaponHolder0"));
            w.Holders[0].LevelReset();
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }

    [Fact]
    public void StartingARunDropsFallingCopiesAndTheHoldersShowTheirWeaponsAgainAfterwards()
    {
        var w = Launch(new[] { 1, 0, 3 });
        w.Game.StartGame();
        // Two, not three, because the empty holder drops nothing.
        Assert.Equal(2, w.Game.weapons.Count);
        var falling = w.Game.weapons[0];
        Assert.Equal(RigidbodyType2D.Dynamic, falling._rb!.BodyType);
        Assert.False(falling.uiMode);
        Assert.Equal(w.Holders[0].ActiveWeapon!.Transform.Position, falling.Transform.Position);
        Assert.Equal(RigidbodyType2D.Kinematic, w.Holders[0].ActiveWeapon!._rb!.BodyType);
        // Holders with a weapon have stored their level by now, while the empty one still has no
        // value.
        Assert.Equal(new int?[] { 1, null, 3 }, StoredLevels(w));

        float startY = falling.Transform.Position.Y;
        w.Host.RunFor(0.5f);
        Assert.True(falling.Transform.Position.Y < startY - 0.5f);

        // Looping over an array copy keeps the enumeration valid even if Death changes the list.
        foreach (var f in w.Game.weapons.ToArray()) f.Death();
        w.Host.RunFor(1.1f);
        Assert.True(Shows(w.Holders[0], 1));
        Assert.True(Shows(w.Holders[2], 3));
        Assert.Equal(new[] { 1, 0, 3 }, Levels(w));
    }

    [Fact]
    public void AMergeAtTheMergeStepOfTheTutorialMovesItOn()
    {
        // Index 2 is the merge step, and the merge has to move it to 3. The extra second after the
        // merge gives the tutorial time to advance.
        var w = Launch(new[] { 1, 1, 0 }, stored: new Dictionary<string, int> { ["TutorIndex"] = 2 }, tutorialParts: true);
        w.Host.DragWorld(GameWorld.HolderSlot(0), GameWorld.HolderSlot(1));
        Assert.True(w.Host.RunUntil(() => w.Holders[1].Level == 2, 1.5f));
        w.Host.RunFor(1f);
        Assert.Equal(3, Tutorial.TutorIndex);
    }
}
