/*
 * Keeps an RGBA pixel block whose length the constructor has matched to its size, and stores it as
 * a raw file. Save puts a one-line text header before the bytes; Load parses that line and passes
 * the remainder to the constructor. A file with missing or surplus pixel bytes therefore fails
 * there with ArgumentException, not InvalidDataException.
 */
using System.Text;

namespace Popforge.Desktop.Render;

/// <summary>Pixels read back from the GPU, RGBA bytes, row 0 at the top.</summary>
public sealed class RenderedImage
{
    private const string Magic = "POPFORGE-RGBA";

    public RenderedImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image size {width}×{height} must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for a {width}×{height} RGBA image; expected {width * height * 4}");
        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes to it change the image.
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y), pixels from the top left.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // The cast turns negatives into huge values, so one comparison covers both bounds.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}×{Height} image");
        // In a 4-wide image, pixel (1, 2) starts at byte 36.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Writes the raw form: a text line "POPFORGE-RGBA width height", then the bytes.</summary>
    public void Save(string path)
    {
        using var f = File.Create(path);
        var header = Encoding.ASCII.GetBytes($"{Magic} {Width} {Height}\n");
        f.Write(header);
        f.Write(Rgba);
    }

    public static RenderedImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Pixel bytes may equal a newline too, but the header's comes first.
        int nl = Array.IndexOf(bytes, (byte)'\n');
        var parts = nl > 0 ? Encoding.ASCII.GetString(bytes, 0, nl).Split(' ') : Array.Empty<string>();
        if (parts.Length != 3 || parts[0] != Magic || !int.TryParse(parts[1], out int w) || !int.TryParse(parts[2], out int h))
        {
            throw new InvalidDataException($"{path} is not a raw image written by RenderedImage.Save");
        }
        return new RenderedImage(w, h, bytes[(nl + 1)..]);
    }
}
