using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// A render texture to draw a frame into and read back, for tests and benchmarks that need no visible
/// window. <see cref="RenderHarness.OpenWindow"/> gives raylib the GL context it needs (an X display is still needed).
/// </summary>
public sealed unsafe class OffscreenTarget : IDisposable
{
    private readonly RenderTexture2D target;
    private bool disposed;

    public OffscreenTarget(int width, int height)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("an off-screen target needs the GL context: call RenderHarness.OpenWindow first");
        if (width <= 0 || height <= 0) throw new ArgumentException($"target size {width}×{height} must be positive");
        Width = width;
        Height = height;
        target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) throw new InvalidOperationException($"no {width}×{height} render texture could be made");
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Runs <paramref name="draw"/> with this texture as the target (a frame of its own).</summary>
    public void Draw(Action draw)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        try
        {
            draw();
        }
        finally
        {
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
        }
    }

    /// <summary>The texture's pixels, top row first.</summary>
    public RenderedImage Read()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // GL keeps the bottom row first.
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new RenderedImage(Width, Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes <paramref name="image"/> as a PNG file.</summary>
    public static void SavePng(RenderedImage image, string path)
    {
        fixed (byte* data = image.Rgba)
        {
            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path)) throw new IOException($"could not write {path}");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadRenderTexture(target);
    }
}
