using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>
/// A burst of camera-facing round particles, simulated in the frame step (scaled game time), so headless runs
/// see the same particles the window draws. <see cref="Play"/> starts again from the start: it removes the
/// particles still alive and emits <see cref="BurstCount"/> at once from the object's position, in random
/// directions. Each particle's speed, size and lifetime are the start values times a random factor in
/// 1 − <see cref="Randomness"/> .. 1; it falls by <see cref="GravityModifier"/> × 9.81, slows by
/// <see cref="Drag"/>, and fades out and shrinks towards <see cref="EndSizeFactor"/> over its life.
/// Randomness comes from the system's own seeded source, so effects never disturb the game's random numbers.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    private Particle[] particles = new Particle[16];
    private int count;
    // Reseeded at every play: a burst draws the numbers a new generator of that seed would.
    private SeededSequence random = new(0);
    private int plays;
    private float time;
    private float emitCarry;

    /// <summary>Seconds one cycle lasts (1 by default); a looping system bursts again at every cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Plays when the object is first activated (false by default: effects are played by code).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds a particle lives (1 by default).</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>World units per second at birth (4 by default).</summary>
    public float StartSpeed { get; set; } = 4f;

    /// <summary>Diameter at birth, world units (0.3 by default).</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Colour of particles born from now on (opaque white by default).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles emitted at once by <see cref="Play"/> and at each new cycle of a looping system (20 by default).</summary>
    public int BurstCount
    {
        get => burstCount;
        set
        {
            burstCount = value;
            // Room for a whole burst now, as the effect is set up, so its first play in the game grows nothing.
            int room = Math.Min(MaxParticles, value);
            if (room > particles.Length) Array.Resize(ref particles, room);
        }
    }

    private int burstCount = 20;

    /// <summary>Particles per second emitted while playing, on top of the bursts (0 by default).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Multiplies the downward pull of 9.81 units/s² (0 by default: no fall).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0 by default).</summary>
    public float Drag { get; set; }

    /// <summary>Spread of the random start factors, 0..1 (0.5 by default).</summary>
    public float Randomness { get; set; } = 0.5f;

    /// <summary>Radius of the ball particles are born in, world units (0 by default: at the object).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size at the end of life relative to the start size (0.5 by default).</summary>
    public float EndSizeFactor { get; set; } = 0.5f;

    /// <summary>Alpha falls to 0 over each particle's life (true by default).</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Most particles alive at once (500 by default); further births are skipped.</summary>
    public int MaxParticles { get; set; } = 500;

    /// <summary>Seed of this system's own random source.</summary>
    public int RandomSeed { get; set; } = 12345;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a system that does not loop has finished its cycle and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting new particles: playing and within the cycle.</summary>
    public bool IsEmitting => IsPlaying && (Loop || time < Duration);

    /// <summary>Particles alive.</summary>
    public int ParticleCount => count;

    /// <summary>Any particle alive, playing or not.</summary>
    public bool IsAlive => count > 0;

    /// <summary>How many times the system was played.</summary>
    public int PlayCount => plays;

    /// <summary>Seconds since the last <see cref="Play"/>, within the current cycle.</summary>
    public new float Time => time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts from the start: clears live particles and emits the burst now.</summary>
    public void Play()
    {
        CheckDefinition();
        plays++;
        random.Reseed(BurstSeed(RandomSeed, plays));
        count = 0;
        time = 0;
        emitCarry = 0;
        IsPlaying = true;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var origin = Transform.Position;
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            particles[count++] = NewParticle(origin);
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame step calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying) AdvanceEmission(dt);
        var fall = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        int alive = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            particles[alive++] = p;
        }
        count = alive;
        if (IsPlaying && !Loop && time >= Duration && count == 0) IsPlaying = false;
    }

    /// <summary>The drawn size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>The drawn colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - p.NormalizedAge)) : p.StartColor;

    protected override void OnFirstActivate()
    {
        // Room for a whole burst now, so the first burst in play does not grow the buffer.
        int burst = Math.Min(MaxParticles, BurstCount);
        if (particles.Length < burst) Array.Resize(ref particles, burst);
        if (PlayOnAwake) Play();
    }

    protected override void OnFrame() => Simulate(SceneObject.Engine?.DeltaTime ?? 0f);

    protected override void OnCopied(CopyMap map)
    {
        particles = (Particle[])particles.Clone();
        random = new SeededSequence(BurstSeed(RandomSeed, plays));
    }

    /// <summary>
    /// The seed of one burst: the system's seed mixed with the number of the burst, the same in every run of the
    /// game (a runtime hash such as HashCode.Combine is salted per process, so the same seed would make other
    /// bursts each run and a replay or a seeded screenshot would not show the same effects).
    /// </summary>
    internal static int BurstSeed(int seed, int burst)
    {
        unchecked
        {
            ulong z = ((ulong)(uint)seed << 32 | (uint)burst) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }
    }

    private void AdvanceEmission(float dt)
    {
        float before = time;
        time += dt;
        if (Loop && Duration > 0)
        {
            while (time >= Duration)
            {
                time -= Duration;
                Emit(BurstCount);
            }
        }
        if (EmissionRate > 0 && (Loop || before < Duration))
        {
            float span = Loop ? dt : MathF.Min(time, Duration) - before;
            emitCarry += EmissionRate * span;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
    }

    private Particle NewParticle(Vector3 origin)
    {
        var dir = RandomUnit();
        float lo = 1f - Math.Clamp(Randomness, 0f, 1f);
        return new Particle
        {
            Position = origin + (ShapeRadius > 0 ? RandomUnit() * ShapeRadius * MathF.Cbrt(Next()) : Vector3.Zero),
            Velocity = dir * StartSpeed * Between(lo, 1f),
            Age = 0,
            Lifetime = StartLifetime * Between(lo, 1f),
            StartSize = StartSize * Between(lo, 1f),
            StartColor = StartColor,
        };
    }

    private Vector3 RandomUnit()
    {
        // Uniform on the sphere: height uniform in −1..1, angle uniform around.
        float z = Between(-1f, 1f);
        float a = Between(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Next() => (float)random.NextDouble();

    private float Between(float a, float b) => a + (b - a) * Next();

    private void CheckDefinition()
    {
        if (!(StartLifetime > 0)) throw new InvalidOperationException($"particle system '{Name}': StartLifetime is {StartLifetime}; give it a positive number of seconds");
        if (BurstCount < 0) throw new InvalidOperationException($"particle system '{Name}': BurstCount is {BurstCount}; give 0 or more");
        if (Loop && !(Duration > 0)) throw new InvalidOperationException($"particle system '{Name}': a looping system needs a positive Duration, not {Duration}");
        if (MaxParticles < 1) throw new InvalidOperationException($"particle system '{Name}': MaxParticles is {MaxParticles}; give at least 1");
    }
}
