namespace Popforge.Platform.Core;

/// <summary>
/// The one seedable random source of the game: the running engine's (seeded by its options), so engines side
/// by side draw from their own. Integer ranges exclude their upper bound; float ranges include both bounds.
/// </summary>
public static class Rand
{
    // Draws made with no engine running on this thread (content tools, a template built early).
    [ThreadStatic]
    private static Random? detached;

    private static Random source => Engine.HasCurrent ? Engine.Current.Random : detached ??= new Random();

    /// <summary>Seeds the running engine's source (or this thread's, when no engine runs).</summary>
    public static void Seed(int seed)
    {
        if (Engine.HasCurrent) Engine.Current.Random = new Random(seed);
        else detached = new Random(seed);
    }

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values from 0 to 1 inclusive.
        const int steps = 1 << 24;
        float t = source.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
