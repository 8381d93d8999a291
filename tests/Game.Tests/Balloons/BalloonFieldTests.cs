/*
 * Checks how a level's field lists, searches, clears and generates its balloons. Each test lays
 * out balloon templates in the callback of BalloonWorld.Create, which loads the scene and steps it
 * once, and then reads the live balloons through world.Balloons and world.Spawner. That list is
 * the spawner's own and shrinks as balloons die or are removed, so a test that removes inside a
 * loop, or needs fixed indices, takes a copy first.
 */
using System.Numerics;
using Popforge.Game;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class BalloonFieldTests
{
    /// <summary>
    /// The range caps how many balloons come back, not how far away they may be: 0.5 still finds
    /// "b" at distance 1. A fraction buys a whole extra pass, since passes 0, 1 and 2 all start
    /// below 2.5, while 2 allows just two. A range of 5 runs out of balloons after three, and zero
    /// or less gives an empty result.
    /// </summary>
    [Theory]
    // range, expected names nearest first
    [InlineData(5f, new[] { "b", "c", "a" })]
    [InlineData(2.5f, new[] { "b", "c", "a" })]
    [InlineData(2f, new[] { "b", "c" })]
    [InlineData(0.5f, new[] { "b" })]
    [InlineData(0f, new string[0])]
    [InlineData(-1f, new string[0])]
    public void Closest_balloons_are_counted_in_passes_nearest_first(float range, string[] expected)
    {
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(5, 0, 0), name: "a");
            BalloonWorld.AddBalloon(f, new Vector3(1, 0, 0), name: "b");
            BalloonWorld.AddBalloon(f, new Vector3(0, 3, 0), name: "c");
        });
        var got = world.Spawner.GetClosestBalloons(Vector3.Zero, range).Select(b => b.Name).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Equally_near_balloons_come_in_list_order()
    {
        // All three lie exactly 2 units from the origin, so nothing but their place in the list
        // can decide the order.
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 2, 0), name: "first");
            BalloonWorld.AddBalloon(f, new Vector3(2, 0, 0), name: "second");
            BalloonWorld.AddBalloon(f, new Vector3(-2, 0, 0), name: "third");
        });
        var got = world.Spawner.GetClosestBalloons(Vector3.Zero, 3).Select(b => b.Name).ToArray();
        Assert.Equal(new[] { "first", "second", "third" }, got);
    }

    [Fact]
    public void Highest_balloon_is_the_first_of_the_tallest_and_none_for_an_empty_field()
    {
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 1, 0), name: "low");
            BalloonWorld.AddBalloon(f, new Vector3(1, 4, 0), name: "tall1");
            BalloonWorld.AddBalloon(f, new Vector3(2, 4, 0), name: "tall2");
        });
        Assert.Equal("tall1", world.Spawner.GetHighestBalloon()?.SceneObject.Name);
        // Walks a copy, because RemoveBalloon takes entries out of the list that would otherwise
        // be enumerated.
        foreach (var b in world.Balloons.ToArray()) world.Spawner.RemoveBalloon(b);
        Assert.Null(world.Spawner.GetHighestBalloon());
        Assert.Empty(world.Spawner.GetClosestBalloons(Vector3.Zero, 5));
    }

    [Fact]
    public void The_field_lists_its_active_balloons_in_hierarchy_order_and_removing_a_stranger_changes_nothing()
    {
        Balloon? hidden = null;
        using var world = BalloonWorld.Create(f =>
        {
            BalloonWorld.AddBalloon(f, new Vector3(0, 0, 0), name: "one");
            hidden = BalloonWorld.AddBalloon(f, new Vector3(0, 1, 0), name: "hidden");
            // Switched off before the scene loads, so the field must leave it out when it gathers
            // its balloons.
            hidden.SceneObject.SetActive(false);
            BalloonWorld.AddBalloon(f, new Vector3(0, 2, 0), name: "two");
        });
        Assert.Equal(new[] { "one", "two" }, world.Balloons.Select(b => b.Name));
        // A clone made after loading is a different object from the listed balloon, so removing it
        // must find no match in the list.
        var stranger = SceneObject.Instantiate(world.Balloons[0]);
        world.Spawner.RemoveBalloon(world.Balloons[0] == stranger ? world.Balloons[1] : stranger);
        Assert.Equal(new[] { "one", "two" }, world.Balloons.Select(b => b.Name));
    }

    [Fact]
    public void Clearing_ten_balloons_takes_one_every_50_ms_the_first_at_once()
    {
        using var world = BalloonWorld.Create(f =>
        {
            for (int i = 0; i < 10; i++) BalloonWorld.AddBalloon(f, new Vector3(0, i, 0), name: "b" + i);
        });
        // Keeps all ten at their first indices, so that number i can be followed after it has left
        // the field's list.
        var all = world.Balloons.ToList();
        double start = world.Host.Engine.GameTime;
        world.Spawner.KillAllBalloons();
        Assert.Equal(9, world.Balloons.Count);
        Assert.True(all[0].isDead);
        // Null means not dead yet; a balloon that never dies makes the .Value below throw instead
        // of passing unnoticed.
        var diedAt = new double?[10];
        diedAt[0] = 0;
        // The last balloon is due at 9 × 0.05 = 0.45 s, so 0.6 s leaves room to notice a late one.
        // Steps of 0.01 s put five steps between two deaths.
        while (world.Host.Engine.GameTime - start < 0.6)
        {
            world.Host.Step(0.01f);
            for (int i = 0; i < 10; i++)
            {
                if (diedAt[i] is null && all[i].isDead) diedAt[i] = world.Host.Engine.GameTime - start;
            }
        }
        for (int i = 0; i < 10; i++) Assert.Equal(i * 0.05, diedAt[i]!.Value, 3);
        Assert.Empty(world.Balloons);
        Assert.All(all, b => Assert.False(b.Exists));
    }

    [Fact]
    public void Generate_lays_twelve_balloons_up_a_column_scattered_by_band()
    {
        // Starts with an empty field, so the balloons counted below all come from Generate.
        using var world = BalloonWorld.Create(_ => { });
        var spawner = world.Spawner;
        var t0 = new SceneObject("Red");
        t0.AddComponent<Balloon>();
        var t1 = new SceneObject("Blue");
        t1.AddComponent<Balloon>();
        spawner._balloons = new[] { t0, t1 };
        spawner._count = new[] { 6, 6 };
        spawner._xRange = new[] { 1f, 3f };
        // Density is balloons per unit of height: 2 gives a spacing of 0.5, so the twelfth balloon
        // sits at 100 + 11 × 0.5 = 105.5.
        spawner._density = 2f;
        spawner.startPos = new Vector3(10, 100, 4);
        spawner._scales = new[] { 0.5f, 2f };
        bool wide = false;
        // Position and scale are drawn at random, so the bounds are tried on 20 columns, which
        // gives 120 balloons in the upper band.
        for (int run = 0; run < 20; run++)
        {
            // Without this the list would keep the balloons of earlier runs and the count of 12
            // would fail on the second one.
            spawner.Balloons.Clear();
            spawner.Generate();
            var list = spawner.Balloons;
            Assert.Equal(12, list.Count);
            for (int i = 0; i < 12; i++)
            {
                var p = list[i].Transform.Position;
                Assert.Equal(100 + i * 0.5f, p.Y, 4);
                Assert.Equal(4f, p.Z, 4);
                Assert.Equal(i < 6 ? "Red" : "Blue", list[i].Name);
                Assert.InRange(p.X, 10 - (i < 6 ? 1f : 3f), 10 + (i < 6 ? 1f : 3f));
                // Further out than the lower band's limit of 1, which shows that the second entry
                // of _xRange is in use.
                if (i >= 6 && MathF.Abs(p.X - 10) > 1f) wide = true;
                var s = list[i].Transform.LocalScale;
                Assert.Contains(s.X, new[] { 0.5f, 2f });
                Assert.Equal(new Vector3(s.X), s);
                Assert.Same(spawner._ballonParent, list[i].Transform.Parent);
            }
        }
        // The upper band really uses its wider scatter.
        Assert.True(wide);
    }
}
