/*
 * Checks which holders show a weapon outline, first through direct calls for a level and then
 * through pressing and releasing a weapon with the pointer. Each world is built from a list of
 * start levels, one per holder, and the results are read in that same order.
 */
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

public sealed class OutlineControllerTests
{
    /// <summary>
    /// An empty holder has no active weapon and reads as false, so the array keeps one entry for
    /// each holder.
    /// </summary>
    private static bool[] Outlined(SceneWorld w) => w.Holders.Select(h => h.ActiveWeapon?._outline?.Enabled ?? false).ToArray();

    [Fact]
    public void Every_held_weapon_of_the_level_is_outlined_and_released_again()
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { HolderStartLevels = new[] { 1, 2, 1, 0 } });
        var controller = OutlineController.Instance!;
        Assert.Equal(4, controller.weapons.Length);
        controller.EnableWeaponsOutline(1);
        Assert.Equal(new[] { true, false, true, false }, Outlined(w));
        controller.DisableWeaponsOutline(1);
        Assert.Equal(new[] { false, false, false, false }, Outlined(w));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void A_level_that_no_holder_has_changes_nothing(int level)
    {
        // Level 3 is missing altogether, while level 0 equals the empty fourth holder and still
        // must not light anything.
        using var w = SceneWorld.Create(new SceneWorldOptions { HolderStartLevels = new[] { 1, 2, 1, 0 } });
        OutlineController.Instance!.EnableWeaponsOutline(level);
        Assert.Equal(new[] { false, false, false, false }, Outlined(w));
    }

    [Fact]
    public void Holding_a_weapon_outlines_the_matching_ones_and_letting_go_removes_them()
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { HolderStartLevels = new[] { 2, 1, 2 } });
        w.Host.MoveWorld(w.HolderSlot(0));
        w.Host.Press();
        Assert.Equal(new[] { true, false, true }, Outlined(w));
        w.Host.Release();
        Assert.Equal(new[] { false, false, false }, Outlined(w));
    }
}
