using System.Numerics;

namespace Popforge.Desktop.Audio;

/// <summary>
/// The picture's one-pixel shake that stands in for vibration on a desktop: while a shake lasts, the picture is
/// drawn one pixel off its place, the direction changing every frame; then it is back where it belongs. It runs
/// on real time, so it also ends while the game is paused.
/// </summary>
public sealed class ScreenShake
{
    private static readonly Vector2[] steps = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };
    private float remaining;
    private int step;

    public bool IsShaking => remaining > 0;

    /// <summary>Shakes for at least <paramref name="seconds"/> (a longer shake already under way goes on).</summary>
    public void Start(float seconds) => remaining = MathF.Max(remaining, seconds);

    /// <summary>This frame's offset in window pixels; advances the shake by <paramref name="realDelta"/> seconds.</summary>
    public Vector2 Next(float realDelta)
    {
        if (remaining <= 0) return Vector2.Zero;
        remaining -= MathF.Max(0, realDelta);
        var offset = steps[step % steps.Length];
        step++;
        return offset;
    }
}
