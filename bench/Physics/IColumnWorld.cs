namespace Popforge.Bench.Physics;

/// <summary>One way of simulating the balloon column: through our body components or on the raw physics library.</summary>
internal interface IColumnWorld : IDisposable
{
    /// <summary>Runs one fixed step of 0.02 s.</summary>
    void Step();

    /// <summary>Freezes every balloon lower than <paramref name="belowY"/> the way the game's optimizer does.</summary>
    void FreezeBelow(float belowY);

    /// <summary>Highest balloon centre.</summary>
    float TopY { get; }

    /// <summary>Balloon centre <paramref name="i"/>.</summary>
    (float X, float Y) PositionOf(int i);

    /// <summary>How many balloon bodies are awake.</summary>
    int AwakeCount { get; }
}
