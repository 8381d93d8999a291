namespace Popforge.Platform.Core;

/// <summary>
/// The random source of the engine the running host runs (<see cref="RunningHost"/>), for static code; with no
/// engine running, this thread's own. A component draws from its own engine through its <see cref="Component.Rand"/>
/// member. Integer ranges exclude their upper bound; float ranges include both bounds.
/// </summary>
public static class Rand
{
    // Draws made with no engine running on this thread (content tools, a template built early).
    [ThreadStatic]
    private static Random? detached;

    private static Random source => RunningHost.Find()?.Random ?? (detached ??= new Random());

    /// <summary>Seeds the running engine's source (or this thread's, when no engine runs).</summary>
    public static void Seed(int seed)
    {
        if (RunningHost.Find() is { } engine) engine.Random = new Random(seed);
        else detached = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => EngineRandom.Range(source, min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max) => EngineRandom.Range(source, min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
