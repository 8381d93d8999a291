namespace Popforge.Platform.Rendering;

/// <summary>
/// Colour over 0..1 from colour keys and, separately, alpha keys, blended linearly between neighbouring keys
/// and held flat before the first and after the last. With no keys: opaque white.
/// </summary>
[CopyByValue]
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        SetKeys(colors, alphas);
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to) => new(
        new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
        new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    public GradientColorKey[] ColorKeys => (GradientColorKey[])colorKeys.Clone();

    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])alphaKeys.Clone();

    /// <summary>Replaces the keys; each list is sorted by time, and times must lie in 0..1.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        foreach (var k in colors) CheckTime(k.Time, "colour");
        foreach (var k in alphas) CheckTime(k.Time, "alpha");
        colorKeys = colors.OrderBy(k => k.Time).ToArray();
        alphaKeys = alphas.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1.</summary>
    public Color Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var c = EvaluateColor(t);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        if (colorKeys.Length == 0) return Color.White;
        if (t <= colorKeys[0].Time) return colorKeys[0].Color;
        for (int i = 1; i < colorKeys.Length; i++)
        {
            var b = colorKeys[i];
            if (t <= b.Time)
            {
                var a = colorKeys[i - 1];
                float span = b.Time - a.Time;
                return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }
        return colorKeys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        if (alphaKeys.Length == 0) return 1f;
        if (t <= alphaKeys[0].Time) return alphaKeys[0].Alpha;
        for (int i = 1; i < alphaKeys.Length; i++)
        {
            var b = alphaKeys[i];
            if (t <= b.Time)
            {
                var a = alphaKeys[i - 1];
                float span = b.Time - a.Time;
                return span <= 0 ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * (t - a.Time) / span;
            }
        }
        return alphaKeys[^1].Alpha;
    }

    private static void CheckTime(float t, string what)
    {
        if (!(t >= 0f && t <= 1f)) throw new ArgumentOutOfRangeException(nameof(t), $"gradient {what} key at {t}: key times lie in 0..1");
    }
}
