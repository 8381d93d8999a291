/*
 * Checks the rule that ties winning to chests, and what opening one chest does. Both tests build
 * the real game scene with SceneWorld and reach its chests through w.Chests. The win test
 * registers two falling weapons, opens some chests, then removes the weapons one at a time and
 * reads isFinished after each removal.
 */
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class ChestTests
{
    [Theory]
    // chests opened before the last weapon is gone, whether the level is won
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_last_weapon_gone_wins_exactly_when_a_chest_is_open(int opened, bool won)
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { ChestsPerLevel = 2 });
        var first = w.AddFallingWeapon("A");
        var second = w.AddFallingWeapon("B");
        for (int i = 0; i < opened; i++) w.Chests[i].Open();
        Assert.Equal(opened, w.Chests.Count(c => c.IsOpen));
        w.Game.RemoveWeapon(first);
        // One weapon still falls: the level runs on.
        Assert.False(w.Game.isFinished);
        w.Game.RemoveWeapon(second);
        Assert.Equal(won, w.Game.isFinished);
    }

    [Fact]
    public void Opening_plays_the_coin_burst_and_the_Open_animation_and_the_chest_stays_open()
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { ChestsPerLevel = 1 });
        var chest = w.Chests[0];
        // The coin effect and animator are attached before Open, because the assertions below read
        // both from the chest's own fields.
        chest._coinFx = chest.SceneObject.AddComponent<Popforge.Platform.Effects.ParticleSystem>();
        chest._anim = chest.SceneObject.AddComponent<Popforge.Platform.Effects.Animator>();
        Assert.False(chest.IsOpen);
        chest.Open();
        Assert.True(chest._coinFx.IsPlaying);
        Assert.Equal(new[] { "Open" }, chest._anim.TriggerLog);
        // A second Open and five more frames must leave IsOpen true.
        chest.Open();
        w.Host.Frames(5);
        Assert.True(chest.IsOpen);
    }
}
