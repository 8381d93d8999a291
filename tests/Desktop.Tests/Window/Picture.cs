using Raylib_cs;

namespace Popforge.Desktop.Tests.Window;

/// <summary>A PNG read into memory (raylib's image loader works without a window), with pixel checks.</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] pixels;

    public Picture(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no picture at {path}");
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG");
        try
        {
            Width = image.Width;
            Height = image.Height;
            pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Path = path;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y) from the top-left corner.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        var c = pixels[y * Width + x];
        return (c.R, c.G, c.B);
    }

    /// <summary>The pixel at a window point (rounded down), e.g. where an element or object is drawn.</summary>
    public (int R, int G, int B) At(System.Numerics.Vector2 p) => At(Math.Clamp((int)p.X, 0, Width - 1), Math.Clamp((int)p.Y, 0, Height - 1));

    /// <summary>Whether the pixel at a window point is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(System.Numerics.Vector2 p, (int R, int G, int B) color, int tolerance = 8) =>
        IsNear(Math.Clamp((int)p.X, 0, Width - 1), Math.Clamp((int)p.Y, 0, Height - 1), color, tolerance);

    /// <summary>A colour of the game as the picture stores it (0..255 a channel).</summary>
    public static (int R, int G, int B) Rgb(Popforge.Platform.Core.Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>A colour <paramref name="factor"/> as bright on every channel (a shade drawn over it).</summary>
    public static (int R, int G, int B) Scaled((int R, int G, int B) c, float factor) =>
        ((int)(c.R * factor), (int)(c.G * factor), (int)(c.B * factor));

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool IsNear(int x, int y, (int R, int G, int B) color, int tolerance = 8)
    {
        var p = At(x, y);
        return Math.Abs(p.R - color.R) <= tolerance && Math.Abs(p.G - color.G) <= tolerance && Math.Abs(p.B - color.B) <= tolerance;
    }

    /// <summary>How many pixels of a rectangle are brighter than <paramref name="level"/> on every channel (text on a dark ground).</summary>
    public int CountBright(int x0, int y0, int x1, int y1, int level = 200)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = At(x, y);
                if (p.R > level && p.G > level && p.B > level) n++;
            }
        }
        return n;
    }

    /// <summary>Bright pixels in a box (left, top, right, bottom), clipped to the picture.</summary>
    public int CountBright((int X0, int Y0, int X1, int Y1) box, int level = 200) =>
        CountBright(Math.Max(0, box.X0), Math.Max(0, box.Y0), Math.Min(Width, box.X1), Math.Min(Height, box.Y1), level);

    /// <summary>Whether two pictures agree pixel for pixel inside a box (left, top, right, bottom).</summary>
    public bool SameAs(Picture other, (int X0, int Y0, int X1, int Y1) box) => SameAs(other, box.X0, box.Y0, box.X1, box.Y1);

    /// <summary>Whether two pictures agree pixel for pixel inside a rectangle.</summary>
    public bool SameAs(Picture other, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (At(x, y) != other.At(x, y)) return false;
            }
        }
        return true;
    }

    /// <summary>How many different colours a grid of sample points every <paramref name="step"/> pixels finds.</summary>
    public int DistinctColors(int step)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < Height; y += step)
        {
            for (int x = 0; x < Width; x += step) seen.Add(At(x, y));
        }
        return seen.Count;
    }

    public override string ToString() => $"{Path} ({Width} × {Height})";
}
