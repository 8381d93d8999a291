/*
 * Checks level files from both ends: the sample level on disk agrees with its own generation
 * numbers, and PlaceBalloons turns file entries into scene objects. PlaceBalloons gets a function
 * that makes an object for a template name, plus the file's path, which it puts in the error when
 * that function returns null.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class LevelFileTests
{
    [Fact]
    public void The_sample_level_is_valid_and_its_placed_balloons_match_its_generation_numbers()
    {
        var level = LevelFile.Load(1);
        Assert.Empty(level.Validate());
        Assert.Empty(level.ValidateGeneration());
        var g = level.generation;
        Assert.Equal(g.count.Sum(), level.balloons.Count);
        // Entry i is expected i / density above startY, to three decimals: at density 2, entry 4
        // sits 2 units up.
        for (int i = 0; i < level.balloons.Count; i++) Assert.Equal(g.startY + i / g.density, level.balloons[i].y, 3);
    }

    [Fact]
    public void Placed_balloons_become_the_fields_list_in_file_order_on_a_level_template()
    {
        // The entries differ in template, x, y and scale, so a swapped order would show.
        var file = new LevelFile
        {
            balloons = new List<LevelFile.PlacedBalloon>
            {
                new() { template = "Ice", x = 1, y = 0, z = 0, scale = 0.9f },
                new() { template = "Standart", x = -1, y = 0.5f, z = 0, scale = 1.1f },
            },
        };
        using var world = BalloonWorld.Create(f =>
        {
            file.PlaceBalloons(f, name =>
            {
                var obj = new SceneObject(name) { Tag = "Balloon" };
                obj.AddComponent<Balloon>().proparties = new BalloonProparties { StartHealth = new[] { 2f } };
                return obj;
            }, "levels/level07.json");
        });
        Assert.Equal(new[] { "Ice", "Standart" }, world.Balloons.Select(b => b.Name));
        Assert.Equal(new Vector3(-1, 0.5f, 0), world.Balloons[1].Transform.Position);
        // The single scale number applies to all three axes.
        Assert.Equal(new Vector3(1.1f), world.Balloons[1].Transform.LocalScale);
    }

    [Fact]
    public void An_unknown_template_is_named_with_the_file_and_the_entry()
    {
        // The first entry resolves and the second does not, so the message must carry the
        // zero-based index 1.
        var file = new LevelFile { balloons = new List<LevelFile.PlacedBalloon> { new() { template = "Standart" }, new() { template = "Cloud" } } };
        var field = new SceneObject("Field");
        var e = Assert.Throws<ContentException>(() => file.PlaceBalloons(field, n => n == "Standart" ? new SceneObject(n) : null, "levels/level07.json"));
        Assert.Contains("levels/level07.json", e.Message);
        Assert.Contains("balloons[1].template", e.Message);
    }
}
