using System.Numerics;

namespace Popforge.Desktop.Window;

/// <summary>
/// Where the game's 9:16 picture sits in a window of any size: as large as fits, centred, with bars on the two
/// other sides. <see cref="X"/>, <see cref="Y"/> are the picture's top-left corner in window pixels (y down, as
/// the window counts); the game's screen has its origin at the picture's lower left with y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the game's picture: a portrait phone.</summary>
    public const float PictureAspect = 9f / 16f;

    /// <summary>The largest picture of <paramref name="aspect"/> that fits the window, centred; at least 1 × 1 pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect = PictureAspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((float)windowWidth / windowHeight > aspect)
        {
            // A window wider than the picture: bars left and right.
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / aspect));
        }
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (pixels, y down) as a point of the game's screen (pixels, origin lower left, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A point of the game's screen as a window point (pixels, y down).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);

    /// <summary>Whether a window point falls on the picture rather than on a bar.</summary>
    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
