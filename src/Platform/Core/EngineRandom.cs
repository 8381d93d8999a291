namespace Popforge.Platform.Core;

/// <summary>
/// One engine's random source (<see cref="Engine.Random"/>, seeded by its options), as components draw from it
/// (<c>Rand.Range(0, 3)</c> inside a component draws from its own engine). Integer ranges exclude their upper
/// bound; float ranges include both bounds.
/// </summary>
public readonly struct EngineRandom
{
    private readonly Engine engine;

    public EngineRandom(Engine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>Seeds the engine's source afresh.</summary>
    public void Seed(int seed) => engine.Random = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => Range(engine.Random, min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max) => Range(engine.Random, min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(engine.Random, 0f, 1f);

    internal static int Range(Random source, int min, int max) => max <= min ? min : source.Next(min, max);

    internal static float Range(Random source, float min, float max)
    {
        // 2^24 + 1 evenly spaced values from 0 to 1 inclusive.
        const int steps = 1 << 24;
        float t = source.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }
}
