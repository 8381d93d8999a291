/*
 * Checks the particle effects and vibrations of a built game world. Pooled effects take the
 * entries of an array in turn, each pool with its own index, while single effects reuse one
 * particle system. Play and PoolIndex map a pool's name to its method, array and index, which lets
 * one theory cover all five pools. The tests recognise the entry that played by its position and
 * its play count.
 */
using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

public sealed class EffectsTests : IDisposable
{
    private readonly GameWorld world = GameWorld.Create();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each name needs a case in both Play and PoolIndex. "RockFx" is served by their default
    /// branches, so a new name without a case would silently test the rock pool.
    /// </summary>
    public static TheoryData<string> Pools => new() { "standHitFX", "balloonFx", "iceFx", "metalFx", "RockFx" };

    // Plays one pooled effect of the named pool; returns that pool.
    private ParticleSystem[] Play(string pool, Vector3 at, Color color)
    {
        var fx = world.Fx;
        switch (pool)
        {
            case "standHitFX": fx.PlayStandHit(at); return fx.standHitFX;
            case "balloonFx": fx.PlayBaloontHit(at, color); return fx.balloonFx;
            case "iceFx": fx.PlayIceHit(at); return fx.iceFx;
            case "metalFx": fx.PlayMetalHit(at); return fx.metalFx;
            default: fx.PlayRockHit(at); return fx.RockFx;
        }
    }

    [Theory]
    [MemberData(nameof(Pools))]
    public void APoolOfThreeIsUsedInTurnAndTheFourthCallReusesTheFirstEntry(string pool)
    {
        ParticleSystem[] entries = Array.Empty<ParticleSystem>();
        var used = new List<int>();
        for (int call = 1; call <= 4; call++)
        {
            // A different position for each call, so that the search below finds the entry this
            // call moved and not one played earlier.
            var at = new Vector3(call, -call, 0f);
            entries = Play(pool, at, Color.Red);
            int played = Array.FindIndex(entries, e => e.Transform.Position == at);
            used.Add(played);
            Assert.True(entries[played].IsPlaying);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, used);
        // The index names the entry to use next: after the calls on 0, 1, 2 and 0 again it stands
        // at 1.
        Assert.Equal(1, PoolIndex(pool));
        Assert.Equal(new[] { 2, 1, 1 }, entries.Select(e => e.PlayCount));
    }

    private int PoolIndex(string pool) => pool switch
    {
        "standHitFX" => world.Fx.curentStandartFX,
        "balloonFx" => world.Fx.curentBaloonFX,
        "iceFx" => world.Fx.currentIceFx,
        "metalFx" => world.Fx.currentMetal,
        _ => world.Fx.currentRock,
    };

    [Fact]
    public void EachPoolKeepsItsOwnPlace()
    {
        world.Fx.PlayIceHit(Vector3.Zero);
        world.Fx.PlayIceHit(Vector3.Zero);
        world.Fx.PlayRockHit(Vector3.Zero);
        // Two ice hits move only the ice index; one shared counter would stand at 3 after these
        // calls.
        Assert.Equal(2, world.Fx.currentIceFx);
        Assert.Equal(1, world.Fx.currentRock);
        Assert.Equal(0, world.Fx.currentMetal);
    }

    [Fact]
    public void TwoStandardPopsInOneFramePlayTwoEntriesEachInItsOwnColour()
    {
        var blue = new Color(0.1f, 0.2f, 0.9f);
        var pink = new Color(1f, 0.4f, 0.7f);
        world.Fx.PlayBaloontHit(new Vector3(1f, 0f, 0f), blue);
        world.Fx.PlayBaloontHit(new Vector3(2f, 0f, 0f), pink);
        // The colour is set on the entry itself. Had both pops used one entry, the second would
        // have recoloured the first while it was still showing.
        Assert.Equal(blue, world.Fx.balloonFx[0].StartColor);
        Assert.Equal(pink, world.Fx.balloonFx[1].StartColor);
        Assert.True(world.Fx.balloonFx[0].IsPlaying && world.Fx.balloonFx[1].IsPlaying);
    }

    [Fact]
    public void APoolOfOneMovesAndReplaysItsOnlyEffect()
    {
        // With one entry the index must wrap to 0 after each call; an index of 1 would lie outside
        // the array.
        var only = world.Fx.metalFx[0];
        world.Fx.metalFx = new[] { only };
        world.Fx.PlayMetalHit(new Vector3(1f, 1f, 0f));
        world.Fx.PlayMetalHit(new Vector3(4f, 2f, 0f));
        Assert.Equal(0, world.Fx.currentMetal);
        Assert.Equal(2, only.PlayCount);
        Assert.Equal(new Vector3(4f, 2f, 0f), only.Transform.Position);
    }

    public static TheoryData<string> Singles => new() { "merge", "death", "gift", "blue", "green" };

    [Theory]
    [MemberData(nameof(Singles))]
    public void ASingleEffectIsMovedAndPlayedAgainEvenWhilePlaying(string which)
    {
        var fx = world.Fx;
        (Action<Vector3> play, ParticleSystem system) = which switch
        {
            "merge" => ((Action<Vector3>)fx.SpawnMergeFx, fx._mergeFx!),
            "death" => (fx.PlayDeathFx, fx._weaponDeath!),
            "gift" => (fx.PlayGiftFx, fx._giftFx!),
            "blue" => (fx.PlayBlueBosshFx, fx._blueBoss!),
            _ => (fx.PlayGreenBosshFx, fx._greenBoss!),
        };
        // No frame passes between the two calls, so the second finds the effect still playing. It
        // must still count as a new play and leave the effect at the later position.
        play(new Vector3(1f, 2f, 3f));
        play(new Vector3(-4f, 5f, 0f));
        Assert.Equal(2, system.PlayCount);
        Assert.True(system.IsPlaying);
        Assert.Equal(new Vector3(-4f, 5f, 0f), system.Transform.Position);
    }

    [Fact]
    public void AMissingEffectIsReportedOnceByNameAndPlayGoesOn()
    {
        // Covers both ways an effect can be missing, a null reference and an empty pool. Neither
        // may throw.
        world.Fx._giftFx = null;
        world.Fx.iceFx = Array.Empty<ParticleSystem>();
        world.Fx.PlayGiftFx(Vector3.Zero);
        world.Fx.PlayGiftFx(Vector3.Zero);
        world.Fx.PlayIceHit(Vector3.Zero);
        var warnings = world.Host.LogLines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("ParticlePool", StringComparison.Ordinal)).ToList();
        // Three calls give two warnings: the repeated gift call adds none, and the ice pool still
        // gets its own.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, l => l.Message.Contains("_giftFx", StringComparison.Ordinal));
        Assert.Contains(warnings, l => l.Message.Contains("iceFx", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTwoVibrationsPlayTheSelectionAndTheMediumImpactPresets()
    {
        VibrationManager.PlayLowVibration();
        VibrationManager.PlayMediumVibration();
        VibrationManager.PlayLowVibration();
        // The haptics double records preset numbers in call order: 0 for the low vibration, 5 for
        // the medium one.
        Assert.Equal(new[] { 0, 5, 0 }, world.Haptics.Played);
    }
}
