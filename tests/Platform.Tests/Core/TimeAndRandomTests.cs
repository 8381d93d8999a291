/*
 * Drives a headless host by hand to check the game clock, and draws from a seeded EngineRandom to
 * check its ranges. DeltaProbe copies Time.DeltaTime inside each callback, because the value
 * depends on which callback reads it.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class TimeAndRandomTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class DeltaProbe : Component
    {
        public float PhysicsDelta;
        public float FrameDelta;

        protected override void OnPhysicsStep() => PhysicsDelta = Time.DeltaTime;

        protected override void OnFrame() => FrameDelta = Time.DeltaTime;
    }

    [Fact]
    public void ScaledAndUnscaledDeltasAndTheClampedFrame()
    {
        var p = Scene.Create("p").AddComponent<DeltaProbe>();
        Time.TimeScale = 0.5f;
        // At half speed the 0.1 s frame reads 0.05 s, while the physics step still reads its full
        // 0.02 s.
        host.Step(0.1f);
        Assert.Equal(0.05f, p.FrameDelta, 5);
        Assert.Equal(0.02f, p.PhysicsDelta, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 1f;
        // A long stall advances game time by at most a third of a second.
        host.Step(5f);
        Assert.Equal(0.3333f, p.FrameDelta, 3);
        Assert.Equal(0.05 + 0.3333, Time.GameTimeExact, 3);
    }

    [Fact]
    public void IntegerRangesExcludeTheTopAndFloatRangesReachBothEnds()
    {
        var rand = new EngineRandom(host.Engine);
        rand.Seed(3);
        // With 2000 draws, a top of 3 that could be drawn would almost surely show up in the set.
        var ints = Enumerable.Range(0, 2000).Select(_ => rand.Range(1, 3)).ToHashSet();
        Assert.Equal(new HashSet<int> { 1, 2 }, ints);
        // An empty range returns its start instead of throwing.
        Assert.Equal(5, rand.Range(5, 5));
        for (int i = 0; i < 2000; i++) Assert.InRange(rand.Range(-1f, 1f), -1f, 1f);
        rand.Seed(9);
        var a = Enumerable.Range(0, 10).Select(_ => rand.Range(0, 1000)).ToArray();
        // Seeding again restarts the sequence, so both arrays match.
        rand.Seed(9);
        var b = Enumerable.Range(0, 10).Select(_ => rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }
}
