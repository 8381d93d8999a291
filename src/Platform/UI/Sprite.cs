namespace Popforge.Platform.UI;

/// <summary>
/// A picture for UI images, made in code (the game ships no image files): RGBA pixels, row 0 at the top.
/// The window uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' must be at least 1 × 1 pixels, not {width} × {height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Goes up with every change made through <see cref="SetPixel"/> or <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A sprite whose every pixel is <paramref name="paint"/>(x, y), x to the right and y down from the top left.</summary>
    public static Sprite Generate(string name, int width, int height, Func<int, int, Color> paint)
    {
        var s = new Sprite(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = paint(x, y);
                int i = (y * width + x) * 4;
                s.Pixels[i] = ToByte(c.R);
                s.Pixels[i + 1] = ToByte(c.G);
                s.Pixels[i + 2] = ToByte(c.B);
                s.Pixels[i + 3] = ToByte(c.A);
            }
        }
        s.Version++;
        return s;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"{Name} ({Width} × {Height})";
}
