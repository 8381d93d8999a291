using System.Numerics;
using Popforge.Desktop.Ui;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>What the window draws over the picture while the player has paused: a dimmed picture and the way back.</summary>
public sealed class PauseOverlay
{
    /// <summary>The dimming laid over the picture: black at 60 %.</summary>
    public static readonly Raylib_cs.Color Dim = new(0, 0, 0, 153);

    /// <summary>The card the words sit on, so they read over any picture.</summary>
    public static readonly Raylib_cs.Color Card = new(24, 28, 40, 235);

    private readonly FontLibrary fonts;

    public PauseOverlay(FontLibrary fonts)
    {
        this.fonts = fonts;
    }

    public void Draw(Letterbox picture)
    {
        Raylib.DrawRectangle(picture.X, picture.Y, picture.Width, picture.Height, Dim);
        float unit = picture.Height / 960f;
        var card = new Rectangle(picture.X + picture.Width * 0.1f, picture.Y + picture.Height * 0.36f, picture.Width * 0.8f, picture.Height * 0.2f);
        Raylib.DrawRectangleRounded(card, 0.25f, 12, Card);
        Centered(picture, "Paused", 72 * unit, bold: true, card.Y + card.Height * 0.14f);
        Centered(picture, "Esc or click to resume", 30 * unit, bold: false, card.Y + card.Height * 0.66f);
    }

    private void Centered(Letterbox picture, string text, float px, bool bold, float top)
    {
        var f = fonts.Get(Popforge.Platform.Typeface.Display, bold, false, px);
        float spacing = f.IsBuiltIn ? px / 10f : 0f;
        var size = Raylib.MeasureTextEx(f.Font, text, px, spacing);
        var at = new Vector2(picture.X + (picture.Width - size.X) / 2f, top);
        Raylib.DrawTextEx(f.Font, text, at, px, spacing, Raylib_cs.Color.White);
        if (f.FakeBold) Raylib.DrawTextEx(f.Font, text, at + new Vector2(MathF.Max(1, px / 24f), 0), px, spacing, Raylib_cs.Color.White);
    }
}
