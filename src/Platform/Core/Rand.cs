namespace Popforge.Platform;

/// <summary>
/// The one seedable random source of the game. Integer ranges exclude their upper bound; float ranges include
/// both bounds.
/// </summary>
public static class Rand
{
    private static Random source = new();

    public static void Seed(int seed) => source = new Random(seed);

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
