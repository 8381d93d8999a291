/*
 * Checks a balloon's life from its start values to its pop: health and damage, income and coins,
 * the change to its body at activation, and the push it gives its neighbours. Tests build a scene
 * with BalloonWorld.Create, act on the live balloons and read the results from the game
 * controller, the bank or the rigid bodies. Damage, removal from the list, income and push are
 * checked right after the call, while destruction of the object and the running coin counter need
 * the host to step.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class BalloonTests
{
    [Fact]
    public void A_balloon_with_health_3_hit_for_5_pops_once_and_answers_false()
    {
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 0, 0), health: new[] { 3f }, income: 2f, name: "target");
            BalloonWorld.AddBalloon(f, new Vector3(0, 5, 0), name: "other");
        });
        var b = world.Balloons[0];
        Assert.Equal(3f, b.health);
        // Damage beyond the remaining health is cut off: 3 − 5 is stored as 0, not −2.
        Assert.False(b.TakeDamage(5f));
        Assert.Equal(0f, b.health);
        Assert.True(b.isDead);
        Assert.Equal(new[] { "other" }, world.Balloons.Select(x => x.Name));
        float paid = world.Game.AllIncome;
        // A second hit in the same frame is ignored and answered as a popped balloon.
        Assert.False(b.TakeDamage(1f));
        Assert.Equal(paid, world.Game.AllIncome);
        // The popped object is still used above for a second hit; its end is checked after a frame
        // has passed.
        world.Host.Step();
        Assert.False(b.Exists);
    }

    [Fact]
    public void A_hit_that_leaves_health_answers_true()
    {
        // 3 − 1 − 1.5 leaves 0.5, so the balloon lives on, stays in the list and has paid nothing.
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, health: new[] { 3f }));
        var b = world.Balloons[0];
        Assert.True(b.TakeDamage(1f));
        Assert.True(b.TakeDamage(1.5f));
        Assert.Equal(0.5f, b.health);
        Assert.False(b.isDead);
        Assert.Single(world.Balloons);
        Assert.Equal(0f, world.Game.AllIncome);
    }

    [Theory]
    // visible level, income of the kind, income added by a popped balloon
    [InlineData(1, 2f, 12f)]
    [InlineData(2, 2f, 12f)]
    [InlineData(3, 2f, 2f)]
    [InlineData(8, 2f, 2f)]
    [InlineData(1, 0.5f, 3f)]
    public void Income_is_six_times_below_visible_level_3(int level, float income, float expected)
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, health: new[] { 1f }, income: income), visualLevel: level);
        // Makes sure the level stored in the preferences reached the level manager, because the
        // expected income depends on it: 2 × 6 = 12 on levels 1 and 2, but plain 2 from level 3
        // on.
        Assert.Equal(level, LevelManager.Instance.VisualCurrentLevel);
        world.Balloons[0].TakeDamage(1f);
        Assert.Equal(expected, world.Game.AllIncome);
    }

    [Fact]
    public void A_cleared_balloon_adds_no_income()
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, income: 5f));
        // Death(false) takes the balloon off the field without the payment that a pop brings.
        world.Balloons[0].Death(false);
        Assert.Equal(0f, world.Game.AllIncome);
        Assert.Empty(world.Balloons);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coin_balloon_pays_its_coins_truncated_whether_popped_or_cleared(bool income)
    {
        // The fraction of 7.9 is dropped, not rounded, so 7 coins are paid. Unlike ordinary
        // income, they are paid for both values of the flag.
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, BalloonType.Coin, income: 7.9f));
        int before = world.Bank.CoinsCount;
        world.Balloons[0].Death(income);
        Assert.Equal(before + 7, world.Bank.CoinsCount);
        // The new total must be in the stored preferences as well, not just in the bank's memory.
        Assert.Equal(before + 7, world.Host.Engine.Prefs.GetInt("CoinsCount", 0));
    }

    [Fact]
    public void The_bank_counts_a_coin_balloons_coins_up_at_speed_3()
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, BalloonType.Coin, income: 600f));
        world.Balloons[0].Death(true);
        // Speed 3: a twentieth of the amount per frame, the first step at once.
        Assert.Equal("30", world.Bank._coinsText!.Text);
        // Nine more steps of 30 on top of the first make 300.
        world.Host.Frames(9);
        Assert.Equal("300", world.Bank._coinsText!.Text);
        // Twelve further steps would reach 660, so this also shows that the counter stops at the
        // amount paid.
        world.Host.Frames(12);
        Assert.Equal("600", world.Bank._coinsText!.Text);
    }

    [Fact]
    public void Start_health_is_drawn_from_the_kinds_list()
    {
        var starts = new[] { 4f, 8f, 15f };
        using var world = BalloonWorld.Create(f =>
        {
            // Sixty draws from three values, so that each value turns up at least once. The list
            // is already ascending and can be compared with the sorted result directly.
            for (int i = 0; i < 60; i++) BalloonWorld.AddBalloon(f, new Vector3(0, i, 0), health: starts);
        });
        var drawn = world.Balloons.Select(b => b.health).Distinct().OrderBy(h => h).ToArray();
        Assert.Equal(starts, drawn);
    }

    [Fact]
    public void An_empty_start_health_list_is_reported_by_name()
    {
        // An empty array is not null, so AddBalloon does not put its default of 3 in its place and
        // the balloon really starts without a value to draw.
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, health: Array.Empty<float>(), name: "Broken"));
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("Broken") && e.Message.Contains("StartHealth"));
    }

    [Fact]
    public void Gravity_scale_and_mass_rise_by_2_once_at_first_activation()
    {
        using var world = BalloonWorld.Create(f =>
        {
            var b = BalloonWorld.AddBalloon(f, Vector3.Zero, body: true);
            // Uneven start values show that 2 is added and not assigned: 1.5 becomes 3.5 and 0.5
            // becomes 2.5.
            b.GetComponent<Rigidbody2D>()!.GravityScale = 1.5f;
            b.GetComponent<Rigidbody2D>()!.Mass = 0.5f;
            BalloonWorld.AddBalloon(f, new Vector3(0, 3, 0), name: "late", body: true).SceneObject.SetActive(false);
        });
        var rb = world.Balloons[0].GetComponent<Rigidbody2D>()!;
        Assert.Equal(3.5f, rb.GravityScale);
        Assert.Equal(2.5f, rb.Mass);
        // Further frames must not add 2 again.
        world.Host.Frames(5);
        Assert.Equal(3.5f, rb.GravityScale);
        // The level is a copy of its template: find the live balloon that is still inactive.
        var hidden = world.Spawner.GetComponentsInChildren<Balloon>(includeInactive: true).Single(b => b.Name == "late");
        var late = hidden.GetComponent<Rigidbody2D>()!;
        // While inactive it keeps the 0 it was built with; the rise comes when it is switched on,
        // to 0 + 2 and 1 + 2.
        Assert.Equal(0f, late.GravityScale);
        hidden.SceneObject.SetActive(true);
        world.Host.Step();
        Assert.Equal(2f, late.GravityScale);
        Assert.Equal(3f, late.Mass);
    }

    [Fact]
    public void A_popping_standard_balloon_pushes_its_five_nearest_neighbours_away()
    {
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 0, 0), health: new[] { 1f }, name: "pop", body: true);
            float[] distances = { 1, 2, 3, 4, 5, 6, 7 };
            for (int i = 0; i < distances.Length; i++)
            {
                // Turns each neighbour by 0.9 radians so that they lie in different directions.
                // Distances grow with the index, so n0 to n4 are the five nearest.
                float a = i * 0.9f;
                BalloonWorld.AddBalloon(f, new Vector3(MathF.Cos(a) * distances[i], MathF.Sin(a) * distances[i], 0), name: "n" + i, body: true);
            }
        });
        // The scene has already run a step with a gravity scale of 2. Clearing the velocities
        // leaves the push as the one thing measured.
        foreach (var b in world.Balloons) b.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        var popper = world.Balloons[0];
        // Read before the pop, while the balloon is certain to exist.
        var centre = popper.Transform.Position;
        popper.TakeDamage(1f);
        // The popped balloon has left the list by now, so the remaining names are all "n" and a
        // digit, which the parsing below relies on.
        foreach (var b in world.Balloons)
        {
            var rb = b.GetComponent<Rigidbody2D>()!;
            int index = int.Parse(b.Name[1..]);
            if (index < 5)
            {
                var d = Vector3.Normalize(b.Transform.Position - centre);
                // Impulse 10 along the direction on a body of mass 1 + 2.
                Assert.Equal(d.X * 10f / 3f, rb.Velocity.X, 3);
                Assert.Equal(d.Y * 10f / 3f, rb.Velocity.Y, 3);
            }
            else
            {
                // n5 and n6 are sixth and seventh in distance and must not move at all.
                Assert.Equal(Vector2.Zero, rb.Velocity);
            }
        }
    }

    [Fact]
    public void With_fewer_than_five_left_a_pop_pushes_all_of_them_and_a_neighbour_on_the_spot_gets_nothing()
    {
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 0, 0), health: new[] { 1f }, name: "pop", body: true);
            // On the same spot there is no direction to push in; normalizing a zero vector would
            // give NaN, so the expected velocity is plain zero.
            BalloonWorld.AddBalloon(f, new Vector3(0, 0, 0), name: "same", body: true);
            BalloonWorld.AddBalloon(f, new Vector3(0, 9, 0), name: "far", body: true);
        });
        foreach (var b in world.Balloons) b.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        world.Balloons[0].TakeDamage(1f);
        // With the popped balloon gone, index 0 is "same" and index 1 is "far".
        Assert.Equal(Vector2.Zero, world.Balloons[0].GetComponent<Rigidbody2D>()!.Velocity);
        // At distance 9 the push is still the full 10 / 3, so it does not weaken with distance.
        Assert.Equal(10f / 3f, world.Balloons[1].GetComponent<Rigidbody2D>()!.Velocity.Y, 3);
    }

    [Fact]
    public void A_weapons_contact_drops_the_balloons_velocity_by_40()
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, body: true));
        var b = world.Balloons[0];
        b._rb!.Velocity = new Vector2(1, 2);
        b.Force();
        // The 40 is taken from the vertical speed, 2 − 40 = −38, and the sideways speed stays.
        Assert.Equal(new Vector2(1, -38), b._rb.Velocity);
    }

    [Fact]
    public void Freezing_makes_the_body_kinematic_and_locked_and_simulating_frees_it()
    {
        using var world = BalloonWorld.Create(f => BalloonWorld.AddBalloon(f, Vector3.Zero, body: true));
        var b = world.Balloons[0];
        b.EnableOptimize();
        Assert.Equal(RigidbodyType2D.Kinematic, b._rb!.BodyType);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, b._rb.Constraints);
        b.DisableOptimize();
        Assert.Equal(RigidbodyType2D.Dynamic, b._rb.BodyType);
        // This balloon has no renderer, so its rotation is left free; one with the "Balloon"
        // material would keep it frozen.
        Assert.Equal(RigidbodyConstraints2D.None, b._rb.Constraints);
    }
}
