namespace Popforge.Game;

/// <summary>The easing curves of the game's motion, t in 0..1.</summary>
public static class Ease
{
    /// <summary>Overshoots past 1 and settles: things that appear. <paramref name="overshoot"/> ≈ 1.70 is the classic amount.</summary>
    public static float OutBack(float t, float overshoot)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + t * t * ((overshoot + 1f) * t + overshoot);
    }

    /// <summary>Fast then slowing: things that slide to rest.</summary>
    public static float OutQuad(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * (2f - t);
    }

    /// <summary>Slow then fast: things that leave.</summary>
    public static float InQuad(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t;
    }
}
