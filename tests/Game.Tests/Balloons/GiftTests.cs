/*
 * Follows a gift through its two roles in a GameWorld scene. A field gift, placed in the level by
 * WithFieldGift, is opened, turns upright, pauses, flies towards a holder gift and vanishes; if a
 * holder is empty, that holder's own gift appears. A holder gift stays where it is and, when
 * tapped, fills its holder with a weapon. The tests step the headless host in small fixed times
 * and read positions between steps, so their bounds allow for the step length.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class GiftTests
{
    /// <summary>
    /// Holder 1's gift sits at (0, 10, -0.5), so the flight from here covers about 25 units.
    /// </summary>
    private static readonly Vector3 FieldGiftAt = new(1f, -15f, 0f);

    /// <summary>
    /// Holder 0 starts with a weapon by default, which makes holder 1 the first free one. The level
    /// content callback places the gift while the template is being built, before the level goes
    /// live.
    /// </summary>
    private static GameWorld WithFieldGift(float tilt, int[]? holders = null) => GameWorld.Create(new GameWorldOptions
    {
        HolderStartLevels = holders ?? new[] { 1, 0, 0 },
        LevelContent = (level, _) =>
        {
            var obj = new SceneObject("FieldGift") { Tag = "Gift" };
            obj.Transform.SetParent(level.Transform);
            obj.Transform.Position = FieldGiftAt;
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
            var rb = obj.AddComponent<Rigidbody2D>();
            // Without gravity the gift can only move by its own flight, so any change of position
            // marks the end of the pause.
            rb.GravityScale = 0f;
            var box = obj.AddComponent<BoxCollider2D>();
            var gift = obj.AddComponent<Gift>();
            gift._rb = rb;
            gift._colliders = new Collider2D[] { box };
            gift._anim = obj.AddComponent<Animator>();
        },
    });

    /// <summary>
    /// Holder gifts have _weapons set when the world is built, so a null there picks out the field
    /// gift. Single throws if there is none or more than one.
    /// </summary>
    private static Gift FieldGift() => Scene.FindObjectsOfType<Gift>().Single(g => g._weapons is null);

    [Theory]
    [InlineData(30f)]
    // Reported as 330 degrees: it turns the long way round, and is still upright within 2 s.
    [InlineData(-30f)]
    public void A_field_gift_tilted_30_degrees_stands_up_within_2_s_pauses_a_quarter_second_then_flies_and_vanishes_near_the_holder_gift(float tilt)
    {
        using var w = WithFieldGift(tilt);
        var gift = FieldGift();
        var start = gift.Transform.Position;
        gift.Open();
        Assert.False(gift._colliders[0].Enabled);
        Assert.Equal(RigidbodyType2D.Kinematic, gift._rb!.BodyType);
        Assert.False(gift._rb.Simulated);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, gift._rb.Constraints);
        Assert.Equal(new[] { "Claim" }, gift._anim!.TriggerLog);

        double t0 = w.Host.Engine.GameTime;
        double? upright = null;
        double? moved = null;
        const float dt = 0.01f;
        // The 10 s limit ends the loop for a gift that never vanishes, and the Exists assertion
        // after it then fails.
        while (gift.Exists && w.Host.Engine.GameTime - t0 < 10)
        {
            w.Host.Step(dt);
            // The step may have destroyed the gift, so its transform is not read after that.
            if (!gift.Exists) break;
            double now = w.Host.Engine.GameTime - t0;
            float z = gift.Transform.LocalEulerAngles.Z;
            // Only the first reading within 0.1 degrees of zero counts; 359.95 would not, as the
            // angle is compared without wrapping.
            if (upright is null && MathF.Abs(z) <= 0.1f) upright = now;
            if (moved is null && Vector3.Distance(gift.Transform.Position, start) > 1e-4f) moved = now;
        }
        Assert.NotNull(upright);
        Assert.True(upright <= 2.0 + dt, $"upright after {upright} s");
        Assert.NotNull(moved);
        // Both times are read at the end of a 0.01 s step, so the quarter second may measure
        // anywhere from 0.23 to 0.27.
        Assert.InRange(moved!.Value - upright!.Value, 0.25 - 2 * dt, 0.25 + 2 * dt);
        Assert.False(gift.Exists);
        // The first free holder (holder 1; holder 0 holds a weapon) shows its gift.
        Assert.Equal(new[] { false, true, false }, w.Holders.Select(h => h.Gift!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_upright_field_gift_pauses_at_once_and_stops_flying_within_one_unit()
    {
        using var w = WithFieldGift(0f);
        var gift = FieldGift();
        gift.Open();
        // 0.2 s is still inside the 0.25 s pause, so the position must match exactly; the next 0.1
        // s brings the total to 0.3 s and the flight has begun.
        w.Host.RunFor(0.2f, 0.01f);
        Assert.Equal(FieldGiftAt, gift.Transform.Position);
        w.Host.RunFor(0.1f, 0.01f);
        Assert.NotEqual(FieldGiftAt, gift.Transform.Position);
        var target = w.Holders[1].Gift!.Transform.Position;
        Vector3 last = default;
        while (gift.Exists)
        {
            // Read before each step, so after the loop it holds the last place the gift was seen
            // alive.
            last = gift.Transform.Position;
            w.Host.Step(0.01f);
        }
        float d = Vector3.Distance(last, target);
        // The lower bound shows that the gift vanishes short of its target instead of landing on
        // it.
        Assert.True(d <= 1f && d > 0.5f, $"ended {d} from the holder gift");
    }

    [Fact]
    public void With_no_free_holder_the_gift_flies_to_the_first_holder_gift_and_gives_nothing()
    {
        // No start level is 0, so no holder can take a gift: every holder gift must stay hidden
        // and the levels must stay 1, 2, 1.
        using var w = WithFieldGift(0f, new[] { 1, 2, 1 });
        var gift = FieldGift();
        gift.Open();
        Assert.True(w.Host.RunUntil(() => !gift.Exists, 10f, 0.02f));
        Assert.All(w.Holders, h => Assert.False(h.Gift!.SceneObject.ActiveSelf));
        Assert.Equal(new[] { 1, 2, 1 }, w.Holders.Select(h => h.Level));
    }

    [Fact]
    public void A_weapon_touching_a_holder_gift_changes_nothing_on_it()
    {
        using var w = WithFieldGift(0f);
        var holderGift = w.Holders[1].Gift!;
        holderGift.SceneObject.SetActive(true);
        var at = holderGift.Transform.Position;
        holderGift.Open();
        // One second is long enough to tell: an upright field gift would have left its place after
        // a quarter of it.
        w.Host.RunFor(1f);
        Assert.True(holderGift.Exists);
        Assert.True(holderGift.SceneObject.ActiveSelf);
        Assert.Equal(at, holderGift.Transform.Position);
    }

    [Fact]
    public void Tapping_a_holder_gift_gives_its_holder_a_weapon_of_level_1_or_2_and_hides_it()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Each seed gets its own world with empty holders, so the level read after the tap can
            // only come from the gift.
            using var w = GameWorld.Create(new GameWorldOptions { HolderStartLevels = new[] { 0, 0, 0 }, Seed = seed });
            var holder = w.Holders[2];
            var gift = holder.Gift!;
            // The fixture builds holder gifts without a collider, and the tap needs one to hit.
            gift.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
            gift.SceneObject.SetActive(true);
            w.Host.Step();
            w.Host.TapWorld(gift.Transform.Position);
            Assert.False(gift.SceneObject.ActiveSelf);
            Assert.InRange(holder.Level, 1, 2);
            seen.Add(holder.Level);
        }
        // The range check alone would pass if each seed gave level 1; this asks that both levels
        // turn up over the twelve seeds.
        Assert.Equal(new[] { 1, 2 }, seen.OrderBy(x => x));
    }
}
