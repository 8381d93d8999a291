namespace Popforge.Game;

/// <summary>The pictures the game's UI draws, painted in code (the game ships no image files).</summary>
public static class GameSprites
{
    /// <summary>A round badge: a filled disc with a soft rim, for coins and icons.</summary>
    public static Sprite Disc(string name, Color fill, Color rim, int size = 64) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float cx = x - (size - 1) / 2f, cy = y - (size - 1) / 2f;
        float d = MathF.Sqrt(cx * cx + cy * cy) / (size / 2f);
        if (d > 1f) return Color.Clear;
        float edge = Math.Clamp((1f - d) * size / 2f, 0f, 1f);
        var c = d > 0.78f ? rim : fill;
        return c.WithAlpha(c.A * edge);
    });

    /// <summary>A soft ring: bright at its edge, clear inside and out (the spotlight's spot).</summary>
    public static Sprite Ring(string name, int size = 128) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float cx = x - (size - 1) / 2f, cy = y - (size - 1) / 2f;
        float d = MathF.Sqrt(cx * cx + cy * cy) / (size / 2f);
        float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.86f) / 0.14f);
        return new Color(1f, 0.95f, 0.7f, a * 0.9f);
    });

    /// <summary>A pointing hand drawn as an arrow with a rounded tail, pointing down.</summary>
    public static Sprite Arrow(string name, int size = 96) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float u = x / (float)(size - 1), v = y / (float)(size - 1);
        bool head = v > 0.5f && MathF.Abs(u - 0.5f) < (1f - v) * 0.9f;
        bool tail = v <= 0.55f && MathF.Abs(u - 0.5f) < 0.14f;
        return head || tail ? new Color(1f, 0.92f, 0.3f) : Color.Clear;
    });
}
