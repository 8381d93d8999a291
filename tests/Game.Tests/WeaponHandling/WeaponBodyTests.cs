/*
 * Drops weapons into a small built world and checks how they pierce, rebound, slow down, lean,
 * open chests and break. Each test calls Launch for a world with its own level content, then
 * usually DropWeapon with a callback that sets the weapon's values, a starting velocity and mostly
 * a gravity scale of 0, so that the speeds read later come from the weapon's rules and not from
 * falling. Frames are then advanced with the host, and the assertions read the weapon, the
 * balloons and the game. Many expected numbers rest on the fixture's defaults, such as a weapon
 * health of 10 and a rebound speed of 8.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.WeaponHandling;

public sealed class WeaponBodyTests : IDisposable
{
    // One physics step per frame, so every frame is one step of the weapon's rules.
    private const float Step = 0.02f;

    /// <summary>
    /// Kept so that Dispose can end it. A second Launch in the same test would replace it and leave
    /// the first world undisposed.
    /// </summary>
    private GameWorld? world;

    public void Dispose() => world?.Dispose();

    // A launch past the first level (no first-time payout) whose level holds what `content` puts in it.
    private GameWorld Launch(Action<SceneObject> content, int chests = 0, int seed = 1)
    {
        // CurrentLevel is an index from 0, so 1 is the second of the two levels, while the shown
        // number 5 is stored apart from it and goes to 6 on a win.
        world = GameWorld.Create(new GameWorldOptions
        {
            Levels = 2,
            ChestsPerLevel = chests,
            Seed = seed,
            LevelContent = (level, _) => content(level),
            Stored = new Dictionary<string, int> { ["CurrentLevel"] = 1, ["VisualCurrentLevel"] = 5 },
        });
        return world;
    }

    private static Vector2 Velocity(Weapon w) => w._rb!.Velocity;

    [Fact]
    public void AWeaponPiercesPoppedBalloonsUntilItsAllowanceIsExceededThenReboundsAndCountsAfresh()
    {
        var w = Launch(level =>
        {
            for (int i = 0; i < 5; i++) GameWorld.AddBalloon(level, new Vector3(0f, 4f - 1.5f * i, 0f));
        });
        // An allowance of 2 with a damage of 1 lets two pops through. The weapon's health of 100
        // keeps it from breaking on the way.
        var weapon = w.DropWeapon(new Vector3(0f, 5.5f, 0f), x => { x._damage = 1; x._MaxInstDamage = 2f; x._health = 100f; }, new Vector2(0f, -10f), gravityScale: 0f);

        var popsBeforeRebound = new List<int>();
        var counters = new List<int>();
        int popped = 0;
        // At most 200 frames, 4 s of play, so a weapon that stops popping fails the count below
        // instead of looping forever.
        for (int frame = 0; frame < 200 && popped < 3; frame++)
        {
            w.Host.Step(Step);
            int now = 5 - w.Spawner().Balloons.Count;
            if (now != popped)
            {
                popped = now;
                // The counter and the direction are read in the very frame a balloon disappears,
                // before a later hit can change them.
                counters.Add(weapon.counter);
                if (Velocity(weapon).Y > 0f) popsBeforeRebound.Add(popped);
            }
        }
        Assert.Equal(3, popped);
        // Counted 1, 2, then 3 > 2: the third pop throws it back and the count starts again.
        Assert.Equal(new[] { 1, 2, 0 }, counters);
        // Only at the third pop was the weapon already rising. Its health of 97 is 100 less 1 for
        // each balloon popped.
        Assert.Equal(new[] { 3 }, popsBeforeRebound);
        Assert.Equal(8f, Velocity(weapon).Y, 3);
        Assert.Equal(97f, weapon._health);
    }

    [Fact]
    public void ABalloonThatSurvivesTheHitThrowsTheWeaponBackAtOnceAndLeavesTheCounter()
    {
        Balloon? tough = null;
        var w = Launch(level => tough = GameWorld.AddBalloon(level, new Vector3(0f, 3f, 0f), health: 5f, damage: 2f));
        // The counter starts at 1 so that both a count and a reset would show: the hit must leave
        // it at 1. The balloon goes from 5 to 4 and the weapon from 10 to 8.
        var weapon = w.DropWeapon(new Vector3(0f, 4.2f, 0f), x => { x._damage = 1; x.counter = 1; }, new Vector2(0f, -5f), gravityScale: 0f);

        Assert.True(w.Host.RunUntil(() => Velocity(weapon).Y > 0f, 2f, Step));
        var live = w.Spawner().Balloons.Single();
        Assert.Equal(4f, live.health);
        Assert.Equal(1, weapon.counter);
        Assert.Equal(8f, weapon._health);
        Assert.Equal(8f, Velocity(weapon).Y, 3);
    }

    [Fact]
    public void HighUpAWeaponOnlyPushesBalloonsButStillCountsAndLosesHealth()
    {
        // With health 1 against a damage of 1, this balloon would pop lower down, as those at
        // height 4 and below do in the piercing test. At height 8 it keeps its health, while the
        // weapon still pays 3 of its 10.
        var w = Launch(level => GameWorld.AddBalloon(level, new Vector3(0f, 8f, 0f), health: 1f, damage: 3f));
        var weapon = w.DropWeapon(new Vector3(0f, 9.2f, 0f), x => { x._damage = 1; x._MaxInstDamage = 5f; }, new Vector2(0f, -5f), gravityScale: 0f);

        Assert.True(w.Host.RunUntil(() => weapon.counter > 0, 2f, Step));
        var balloon = w.Spawner().Balloons.Single();
        Assert.False(balloon.isDead);
        Assert.Equal(1f, balloon.health);
        Assert.Equal(7f, weapon._health);
        Assert.Equal(1, weapon.counter);
    }

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(2f, 2)]
    [InlineData(2f, 3)]
    [InlineData(0f, 1)]
    [InlineData(0f, 2)]
    [InlineData(-2f, 1)]
    [InlineData(-2f, 2)]
    public void AReboundAlwaysHeadsBackTowardTheMiddle(float x, int seed)
    {
        // A balloon with health 1000 and damage 0 outlasts every bounce and never wears the weapon
        // down, so one drop gives up to eight samples.
        var w = Launch(level => GameWorld.AddBalloon(level, new Vector3(x, 3f, 0f), health: 1000f, damage: 0f), seed: seed);
        var weapon = w.DropWeapon(new Vector3(x, 4.2f, 0f), s => { s._horizontalRange = 2f; s._speed = 6f; }, new Vector2(0f, -5f), gravityScale: 0f);
        var sideways = new List<float>();
        for (int frame = 0; frame < 400 && sideways.Count < 8; frame++)
        {
            var before = Velocity(weapon);
            w.Host.Step(Step);
            var after = Velocity(weapon);
            // A rebound is the step in which the weapon turns from falling or resting to rising.
            if (after.Y > 0f && before.Y <= 0f) sideways.Add(after.X);
            // Fall back onto the balloon again and again.
            if (after.Y > 0f) weapon._rb!.Velocity = new Vector2(0f, -5f);
            // The sideways speed would carry the weapon off the balloon, so it is put back above
            // it after every step.
            weapon.Transform.Position = new Vector3(x, weapon.Transform.Position.Y, 0f);
        }
        Assert.NotEmpty(sideways);
        // Right of the middle the weapon must go left or straight up, otherwise right or straight
        // up; a balloon exactly in the middle counts with the left side. The bound of 12 equals
        // the range of 2 times the speed of 6.
        if (x > 0f) Assert.All(sideways, vx => Assert.InRange(vx, -12f, 0f));
        else Assert.All(sideways, vx => Assert.InRange(vx, 0f, 12f));
    }

    /// <summary>
    /// The limit of 5 holds for each axis by itself: (4, -4) is faster than 5 overall, yet stays as
    /// it is, and (8, -1) loses only sideways speed. With gravity, one step adds 9.81 × 0.02 =
    /// 0.1962 to the fall, so -20 becomes -19.1962 once the 1 is taken off.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f, 0f, 0f, -19f)]
    [InlineData(0f, -20f, 1f, 0f, -19.1962f)]
    [InlineData(0f, 20f, 0f, 0f, 20f)]
    [InlineData(8f, -1f, 0f, 7f, -1f)]
    [InlineData(-8f, -1f, 0f, -7f, -1f)]
    [InlineData(4f, -4f, 0f, 4f, -4f)]
    public void ASpeedBeyondTheLimitLosesOneUnitPerStepAndRisingIsNotLimited(float vx, float vy, float gravity, float ex, float ey)
    {
        var w = Launch(_ => { });
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), s => s.maxSpeed = 5f, new Vector2(vx, vy), gravityScale: gravity);
        w.Host.Step(Step);
        Assert.Equal(ex, Velocity(weapon).X, 3);
        Assert.Equal(ey, Velocity(weapon).Y, 3);
    }

    [Fact]
    public void AFallFasterThanTheLimitComesBackWithinItStepByStep()
    {
        var w = Launch(_ => { });
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), s => s.maxSpeed = 5f, new Vector2(0f, -9f), gravityScale: 0f);
        var speeds = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            w.Host.Step(Step);
            speeds.Add(MathF.Round(Velocity(weapon).Y, 3));
        }
        // Four steps take off one unit each, then the speed rests at the limit and is not braked
        // further. Rounding to three decimals lets the list be compared exactly.
        Assert.Equal(new[] { -8f, -7f, -6f, -5f, -5f, -5f }, speeds);
    }

    [Fact]
    public void TheVisualLeansFromTheWeaponsUpTowardTheOppositeOfItsMotionWithoutBuildingUp()
    {
        var w = Launch(_ => { });
        // A limit of 50 keeps the braking out, so the velocity is still 10 at the second step.
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), s => s.maxSpeed = 50f, new Vector2(10f, 0f), gravityScale: 0f);
        w.Host.Step(Step);
        // t = 10 × 0.02 = 0.2 of the way from up (0, 1) to −v = (−10, 0): (−2, 0.8).
        var expected = Vector3.Normalize(new Vector3(-2f, 0.8f, 0f));
        AssertClose(expected, weapon.trToRotate!.Up);
        // A lean that started from the visual's last direction would go further with this step.
        // The same result shows that it starts from the weapon's own up, which itself must not
        // turn.
        w.Host.Step(Step);
        AssertClose(expected, weapon.trToRotate.Up);
        AssertClose(Vector3.UnitY, weapon.Transform.Up);
    }

    [Fact]
    public void AWeaponAtRestThatLeansAllTheWayInOneStepKeepsItsVisualAsItWas()
    {
        var w = Launch(_ => { });
        // A lean rate of 50 a second is the whole way in one step, and the way to −v = (0, 0) is no direction.
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), s => { s.maxSpeed = 50f; s.rotateSpeed = 50f; }, Vector2.Zero, gravityScale: 0f);
        w.Host.Step(Step);
        var up = weapon.trToRotate!.Up;
        // Normalizing a zero vector gives NaN, which would spread through the visual's rotation.
        Assert.True(float.IsFinite(up.X) && float.IsFinite(up.Y) && float.IsFinite(up.Z), $"visual up {up}");
        AssertClose(Vector3.UnitY, up);
    }

    [Fact]
    public void WithPhysicsOffTheWeaponNeitherLimitsNorLeans()
    {
        var w = Launch(_ => { });
        // A speed of 10 against a limit of 1 would drop to 9 and tilt the visual in one step if
        // either rule still ran.
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), s => s.maxSpeed = 1f, new Vector2(10f, 0f), gravityScale: 0f);
        weapon.DisablePhysics();
        Assert.True(weapon.uiMode);
        Assert.Equal(RigidbodyType2D.Kinematic, weapon._rb!.BodyType);
        Assert.False(weapon._col!.Enabled);
        w.Host.Step(Step);
        Assert.Equal(10f, Velocity(weapon).X, 3);
        AssertClose(Vector3.UnitY, weapon.trToRotate!.Up);
        weapon.EnablePhysics();
        Assert.Equal(RigidbodyType2D.Dynamic, weapon._rb.BodyType);
        Assert.True(weapon._col.Enabled);
    }

    [Fact]
    public void AWeaponOpeningTheLastClosedChestBreaksAndWinsTheLevel()
    {
        var w = Launch(_ => { }, chests: 2);
        // Opening the first chest directly leaves the second as the last closed one for the
        // weapon.
        w.Chests[0].Open();
        var chest = w.Chests[1];
        var weapon = w.DropWeapon(chest.Transform.Position + new Vector3(0f, 1.5f, 0f), null, new Vector2(0f, -5f), gravityScale: 0f);
        w.AddFallingWeapon("Another");

        Assert.True(w.Host.RunUntil(() => !weapon.Exists, 2f, Step));
        Assert.True(chest.IsOpen);
        Assert.True(w.Game.isFinished);
        // The weapon left in the list is the one still falling: opening the last chest wins
        // without waiting for it.
        Assert.Single(w.Game.weapons);
        Assert.Equal(6, w.Levels.VisualCurrentLevel);
    }

    [Fact]
    public void OpeningAChestWhileAnotherIsStillClosedAndOtherWeaponsFallIsNoWinYet()
    {
        var w = Launch(_ => { }, chests: 2);
        var chest = w.Chests[0];
        var weapon = w.DropWeapon(chest.Transform.Position + new Vector3(0f, 1.5f, 0f), null, new Vector2(0f, -5f), gravityScale: 0f);
        // This weapon keeps the run going after the first one breaks, so neither way to win is met
        // yet: a chest is closed and a weapon still falls.
        var other = w.AddFallingWeapon("Another");

        Assert.True(w.Host.RunUntil(() => !weapon.Exists, 2f, Step));
        Assert.True(chest.IsOpen);
        Assert.False(w.Chests[1].IsOpen);
        Assert.False(w.Game.isFinished);
        Assert.Equal(1, w.DeathFxPlays);

        // The open chest wins the level once the last weapon is gone, however it broke.
        w.Game.RemoveWeapon(other);
        Assert.True(w.Game.isFinished);
    }

    [Fact]
    public void AnOpenChestOnlyThrowsTheWeaponBack()
    {
        var w = Launch(_ => { }, chests: 1);
        var chest = w.Chests[0];
        chest.Open();
        // A speed of 7 differs from the default of 8, so the rebound is seen to use the weapon's
        // own value.
        var weapon = w.DropWeapon(chest.Transform.Position + new Vector3(0f, 1.5f, 0f), s => s._speed = 7f, new Vector2(0f, -5f), gravityScale: 0f);
        Assert.True(w.Host.RunUntil(() => Velocity(weapon).Y > 0f, 2f, Step));
        Assert.Equal(7f, Velocity(weapon).Y, 3);
        // One more step gives a late break or win the chance to show.
        w.Host.Step(Step);
        Assert.True(weapon.Exists);
        Assert.False(w.Game.isFinished);
    }

    [Fact]
    public void AWeaponKilledByABalloonWhileTouchingTheLastChestBreaksOnceAndTheLevelIsWon()
    {
        var w = Launch(level => GameWorld.AddBalloon(level, new Vector3(-2f, -20f, 0f), health: 1000f, damage: 5f), chests: 1);
        var chest = w.Chests[0];
        // The weapon starts at rest and without gravity where it meets both the balloon and the
        // chest. The balloon's damage of 5 uses up its whole health of 5 while the chest breaks it
        // as well, so two causes of death meet.
        var weapon = w.DropWeapon(new Vector3(-2f, -19.6f, 0f), s => s._health = 5f, Vector2.Zero, gravityScale: 0f);
        var other = w.AddFallingWeapon("Another");

        Assert.True(w.Host.RunUntil(() => !weapon.Exists, 1f, Step));
        Assert.True(chest.IsOpen);
        Assert.True(w.Game.isFinished);
        Assert.Equal(new[] { other }, w.Game.weapons);
        Assert.Equal(1, w.DeathFxPlays);
        // The payout and the win panel come some time after the win itself.
        w.Host.RunFor(2.5f);
        Assert.Equal(30, w.Bank.CoinsCount);
        Assert.True(w.WinPanel.ActiveSelf);
    }

    [Fact]
    public void AWeaponBreaksOnlyOnce()
    {
        var w = Launch(_ => { });
        var weapon = w.DropWeapon(new Vector3(0f, 0f, 0f), null, Vector2.Zero, gravityScale: 0f);
        // The second weapon keeps the run open through both Death calls. Only its removal ends the
        // run, and the income of 4 is then paid a single time.
        var other = w.AddFallingWeapon("Another");
        w.Game.AddIncome(4f);
        weapon.Death();
        weapon.Death();
        Assert.Equal(1, w.DeathFxPlays);
        Assert.Equal(new[] { other }, w.Game.weapons);
        w.Game.RemoveWeapon(other);
        Assert.Equal(4, w.Bank.CoinsCount);
    }

    [Fact]
    public void TouchingAGiftInTheFieldThrowsTheWeaponBackAndClaimsTheGift()
    {
        Gift? gift = null;
        var w = Launch(level =>
        {
            var obj = new SceneObject("FieldGift") { Tag = "Gift" };
            obj.Transform.SetParent(level.Transform, worldPositionStays: false);
            obj.Transform.Position = new Vector3(1f, 2f, 0f);
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            gift = obj.AddComponent<Gift>();
        });
        var weapon = w.DropWeapon(new Vector3(1f, 3.2f, 0f), s => s._speed = 6f, new Vector2(0f, -5f), gravityScale: 0f);
        Assert.True(w.Host.RunUntil(() => Velocity(weapon).Y > 0f, 2f, Step));
        Assert.Equal(6f, Velocity(weapon).Y, 3);
        // The claimed gift takes a while to show up among the zones' gifts, so the world runs on
        // before the check.
        w.Host.RunFor(3f);
        Assert.True(w.Zones._gifts[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void HoldingTheFingerDownSwitchesEveryFallingWeaponToBoostGravityAndLiftingItBack()
    {
        var w = Launch(_ => { });
        // No gravity scale is passed here, because the weapons' own values are what is tested: 10
        // while the finger is down, 6 once it lifts.
        var a = w.DropWeapon(new Vector3(-1f, 0f, 0f));
        var b = w.DropWeapon(new Vector3(1f, 0f, 0f));
        w.Host.MoveScreen(new Vector2(10f, 10f));
        w.Host.Press();
        Assert.Equal(10f, a._rb!.GravityScale);
        Assert.Equal(10f, b._rb!.GravityScale);
        w.Host.Frames(3);
        w.Host.Release();
        Assert.Equal(6f, a._rb.GravityScale);
        Assert.Equal(6f, b._rb.GravityScale);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // A direction with NaN in it fails here too, because a comparison with NaN is false.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
