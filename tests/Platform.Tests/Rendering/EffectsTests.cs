/*
 * Runs particle systems, trails and animators through simulated time and checks their state by
 * number, with nothing looked at on screen. Scene objects are made while the host is alive, and
 * time moves only when a test calls Step(seconds) or Frames(count, seconds), so ages and positions
 * follow from the frame sums. AddBurst gives the particle tests a common system without
 * randomness, which they adjust before calling Play. One test leaves this process and compares the
 * output of two runs of a probe program.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The system emits 30 particles at once that live 0.5 s. Zero randomness makes speed, life and
    /// size exact, which the numeric checks rely on. It is returned unplayed, so that callers can
    /// still change it.
    /// </summary>
    private static ParticleSystem AddBurst(Vector3 at)
    {
        var obj = Scene.Create("fx");
        obj.Transform.Position = at;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.BurstCount = 30;
        ps.StartLifetime = 0.5f;
        ps.Randomness = 0f;
        return ps;
    }

    [Fact]
    public void ABurstLivesItsLifetimeThenTheSystemStops()
    {
        var ps = AddBurst(new Vector3(1, 2, 3));
        // A step without Play must emit nothing: adding the component does not start it.
        host.Step();
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        ps.StartColor = Color.Red;
        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(30, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(Color.Red, p.StartColor));
        // 10 × 0.04 = 0.4 s is short of the 0.5 s life, so all 30 remain, each 0.4 × 4 = 1.6 from
        // the origin of the burst; 4 is the start speed, which AddBurst leaves at its default.
        host.Frames(10, 0.04f);
        Assert.Equal(30, ps.ParticleCount);
        // They spread from where the object was, at the start speed.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.4f * 4f, Vector3.Distance(p.Position, new Vector3(1, 2, 3)), 2));
        // At 0.8 s the particles are past their life. Whether the system still counts as playing
        // is left open here and checked only at 1.4 s.
        host.Frames(10, 0.04f);
        Assert.Equal(0, ps.ParticleCount);
        host.Frames(15, 0.04f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ASeededBurstIsTheSameInEveryRunOfTheGame()
    {
        // Two processes, the same seed: the same particles (a hash salted per process would scatter them apart).
        string Run()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Popforge.Platform.Probe.dll"));
            psi.ArgumentList.Add("burst");
            using var p = Process.Start(psi)!;
            // Output is read to its end before waiting: a child blocked on a full pipe would not
            // exit, and both sides would wait for each other.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            return text;
        }
        var first = Run();
        // Equal outputs prove little if the probe prints one repeated line, so more than 16
        // distinct lines are required first.
        Assert.True(first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Distinct().Count() > 16, "the probe's bursts should scatter their particles:\n" + first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void PlayingAgainStartsFromTheStartInTheNewColourAndPlace()
    {
        var ps = AddBurst(Vector3.Zero);
        ps.Play();
        // After 5 × 0.05 = 0.25 s the first burst is only halfway through its life. The second
        // Play must therefore drop it, or 60 particles would be counted instead of 30.
        host.Frames(5, 0.05f);
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.StartColor = Color.Blue;
        ps.Play();
        Assert.Equal(30, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(new Vector3(5, 0, 0), p.Position);
            Assert.Equal(Color.Blue, p.StartColor);
            Assert.Equal(0f, p.Age);
        });
        Assert.Equal(2, ps.PlayCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTheyFade()
    {
        var ps = AddBurst(Vector3.Zero);
        // With no start speed, gravity is the only thing that moves the particles.
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.Play();
        // 10 × 0.02 = 0.2 s is 0.4 of the 0.5 s life, so alpha is 1 − 0.4 = 0.6, while the size
        // has shrunk to 0.8 of 0.3, that is 0.24.
        host.Frames(10, 0.02f);
        var p = ps.Particles[0];
        Assert.True(p.Position.Y < -0.1f, $"fell only to {p.Position.Y}");
        Assert.Equal(0.6f, ps.ColorOf(p).A, 3);
        Assert.Equal(0.3f * 0.8f, ps.SizeOf(p), 3);
    }

    [Fact]
    public void EffectsDoNotDisturbTheGameRandomNumbers()
    {
        var rand = new EngineRandom(host.Engine);
        rand.Seed(7);
        float expected = rand.Value;
        // The same seed is set again so that the next value must equal the first one. Had Play
        // drawn from the game's generator, a later number of the sequence would come out.
        rand.Seed(7);
        AddBurst(Vector3.Zero).Play();
        Assert.Equal(expected, rand.Value);
    }

    [Theory]
    // cycles run, burst per cycle, cap → particles alive after 2.5 s (lifetime 10 s, so none die)
    [InlineData(10, 500, 30)]
    [InlineData(10, 25, 25)]
    public void ALoopingSystemBurstsAtEveryCycleUpToItsCap(int burst, int max, int expected)
    {
        var ps = AddBurst(Vector3.Zero);
        ps.Loop = true;
        ps.Duration = 1f;
        ps.StartLifetime = 10f;
        ps.BurstCount = burst;
        ps.MaxParticles = max;
        ps.Play();
        // 50 × 0.05 = 2.5 s with a 1 s cycle holds bursts at 0, 1 and 2 s: 3 × 10 = 30 particles,
        // or 25 under the lower cap.
        host.Frames(50, 0.05f);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Stop ends emission but leaves the living particles, hence IsAlive without IsPlaying. The
        // next 0.5 s leads up to the 3 s mark, and the count must not grow.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        host.Frames(10, 0.05f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ContinuousEmissionAddsItsRateDuringTheCycleOnly()
    {
        var ps = AddBurst(Vector3.Zero);
        ps.BurstCount = 0;
        ps.EmissionRate = 20f;
        ps.Duration = 1f;
        ps.StartLifetime = 10f;
        ps.Play();
        // The run lasts 2 s but the cycle 1 s, so 20 per second gives 20 particles; emission past
        // the cycle would give up to 40.
        host.Frames(40, 0.05f);
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void TrailColourRunsAlongItsGradientTimesTheMaterialColour()
    {
        var trail = Scene.Create("t").AddComponent<TrailRenderer>();
        // Halfway from opaque white to clear black is 0.5 in all four channels. The red material
        // then multiplies channel by channel: green and blue fall to 0, red and alpha stay 0.5.
        trail.ColorGradient = Gradient.Between(Color.White, new Color(0, 0, 0, 0));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), trail.ColorAt(0.5f));
        trail.SharedMaterial = new Material(Shader.Find("Unlit")!) { Color = new Color(1f, 0f, 0f, 1f) };
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), trail.ColorAt(0.5f));
    }

    [Fact]
    public void ATrailRecordsWhereItsObjectWentAndForgetsOldPoints()
    {
        var obj = Scene.Create("weapon");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.MinVertexDistance = 0.05f;
        // The moves are 1 unit apart, far over the 0.05 minimum, so each step adds a point. The
        // oldest is about 0.08 s old after the loop, still within the 0.1 s limit, and index 4 is
        // the newest.
        for (int i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(0, -i, 0);
            host.Step(0.02f);
        }
        Assert.Equal(5, trail.PositionCount);
        Assert.Equal(new Vector3(0, -4, 0), trail.GetPosition(4));
        // Standing still adds nothing; old points age out after Time seconds.
        host.Frames(4, 0.02f);
        // The newest point is now about 0.08 s old and the one before it about 0.1 s, right on the
        // limit, so either one or two points may be left.
        Assert.InRange(trail.PositionCount, 1, 2);
        // With emission off the remaining points still age, and 0.2 s clears them without a call
        // to Clear.
        trail.Emitting = false;
        host.Frames(10, 0.02f);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        host.Step(0.02f);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    /// <summary>
    /// No width is set, so the defaults are tested: 0.2 at the start, 0 at the end and linear
    /// between, as 0.2 × (1 − 0.5) = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1f, 0f)]
    public void TrailWidthRunsFromStartToEnd(float t, float width)
    {
        var trail = Scene.Create("t").AddComponent<TrailRenderer>();
        Assert.Equal(width, trail.WidthAt(t), 4);
    }

    [Fact]
    public void ABounceTriggerPunchesTheScaleAndEndsExactlyWhereItStarted()
    {
        var obj = Scene.Create("balloon");
        obj.Transform.LocalScale = new Vector3(2f);
        var anim = obj.AddComponent<Animator>().AddClip(AnimationClip.Bounce(amount: 0.2f, duration: 0.2f));
        anim.SetTrigger("Bounce");
        // 0.1 s is the middle of the 0.2 s clip, where the punch peaks: 2 × (1 + 0.2) = 2.4.
        host.Step(0.1f);
        Assert.Equal(2.4f, obj.Transform.LocalScale.X, 3);
        // Triggered again while bouncing: the running one is put at its end first, so no drift.
        anim.SetTrigger("Bounce");
        host.Frames(5, 0.1f);
        // Compared without tolerance: had the second bounce taken 2.4 as its base, the object
        // would have ended larger than it began.
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new[] { "Bounce", "Bounce" }, anim.TriggerLog);
    }

    [Fact]
    public void AnOpenLidTurnsOnceAndStaysOpen()
    {
        var lid = Scene.Create("lid");
        var anim = lid.AddComponent<Animator>().AddClip(AnimationClip.Rotate("Open", new Vector3(-90, 0, 0), 0.5f));
        anim.SetTrigger("Open");
        host.Frames(10, 0.1f);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, lid.Transform.LocalRotation), 1);
        // The angle is measured from the unturned pose, so a second trigger that turned the lid a
        // further 90 degrees would read 180.
        anim.SetTrigger("Open");
        host.Frames(10, 0.1f);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, lid.Transform.LocalRotation), 1);
    }

    [Fact]
    public void AnUnansweredTriggerStaysSetUntilReset()
    {
        // No clip is added, so nothing can consume the trigger. Resetting it clears the flag but
        // not the log, which keeps what was set.
        var anim = Scene.Create("gift").AddComponent<Animator>();
        anim.SetTrigger("Claim");
        host.Step();
        Assert.True(anim.IsTriggerSet("Claim"));
        anim.ResetTrigger("Claim");
        Assert.False(anim.IsTriggerSet("Claim"));
        Assert.Equal(new[] { "Claim" }, anim.TriggerLog);
    }

    [Fact]
    public void AFadeClipTakesTheRenderersAlphaToZero()
    {
        var obj = Scene.Create("gift");
        var r = MeshRenderer.Create(obj, MeshBuilder.Box(), new Color(1, 0.5f, 0, 1));
        var anim = obj.AddComponent<Animator>().AddClip(AnimationClip.FadeOut("Claim", 0.2f));
        anim.SetTrigger("Claim");
        // Half of the 0.2 s fade gives alpha 0.5. The next 0.3 s runs past the end, where alpha
        // must stay 0 and the green of 0.5 must be untouched.
        host.Step(0.1f);
        Assert.Equal(0.5f, r.ResolveColor(0, "_Color", r.SharedMaterial).A, 3);
        host.Frames(3, 0.1f);
        var c = r.ResolveColor(0, "_Color", r.SharedMaterial);
        Assert.Equal(0f, c.A, 3);
        Assert.Equal(0.5f, c.G, 3);
    }
}
