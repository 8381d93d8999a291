namespace Popforge.Bench.Physics;

/// <summary>
/// The benchmark's field: a walled column of round balloons (radius 0.45) laid out in rows with a little
/// seeded jitter, so both worlds start from exactly the same bodies.
/// </summary>
internal sealed class BalloonColumn
{
    public const float Radius = 0.45f;
    public const float Spacing = 0.95f;
    public const float InnerWidth = 20f;
    public const float WallThickness = 1f;

    public BalloonColumn(int count, int seed = 7)
    {
        Count = count;
        int perRow = (int)(InnerWidth / Spacing);
        var random = new Random(seed);
        Positions = new (float X, float Y)[count];
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            int col = i % perRow;
            float jitter = (float)(random.NextDouble() - 0.5) * 0.04f;
            float x = -InnerWidth / 2 + Spacing / 2 + col * Spacing + jitter + (row % 2) * 0.1f;
            float y = Radius + 0.02f + row * Spacing;
            Positions[i] = (x, y);
        }
        Height = (count / perRow + 1) * Spacing + 10f;
    }

    public int Count { get; }

    public (float X, float Y)[] Positions { get; }

    /// <summary>Height of the side walls.</summary>
    public float Height { get; }

    /// <summary>The walls as (centre x, centre y, width, height): floor, left, right.</summary>
    public IEnumerable<(float X, float Y, float W, float H)> Walls()
    {
        yield return (0f, -WallThickness / 2, InnerWidth + 2 * WallThickness, WallThickness);
        yield return (-InnerWidth / 2 - WallThickness / 2, Height / 2, WallThickness, Height);
        yield return (InnerWidth / 2 + WallThickness / 2, Height / 2, WallThickness, Height);
    }
}
