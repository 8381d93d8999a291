using System.Numerics;
using Popforge.Desktop.Ui;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>A short message at the bottom of the picture ("Screenshot saved"), fading out after a moment.</summary>
public sealed class Toast
{
    /// <summary>How long a message stays, and the last part of it in which it fades, in seconds.</summary>
    public const float ShowSeconds = 1.6f;

    public const float FadeSeconds = 0.4f;

    private string? text;
    private float left;

    public string? Text => left > 0 ? text : null;

    public void Show(string message)
    {
        text = message;
        left = ShowSeconds;
    }

    /// <summary>Advances by real time and draws the message, if any.</summary>
    public void Draw(Letterbox picture, FontLibrary fonts, float dt)
    {
        if (left <= 0 || text is null) return;
        left -= dt;
        float alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        float unit = picture.Height / 960f;
        float px = 28 * unit;
        var f = fonts.Get(Popforge.Platform.UI.Typeface.Display, true, false, px);
        var size = Raylib.MeasureTextEx(f.Font, text, px, 0);
        var box = new Rectangle(picture.X + (picture.Width - size.X) / 2f - 24 * unit, picture.Y + picture.Height * 0.82f, size.X + 48 * unit, px + 24 * unit);
        Raylib.DrawRectangleRounded(box, 0.5f, 12, new Raylib_cs.Color((byte)20, (byte)24, (byte)36, (byte)(220 * alpha)));
        Raylib.DrawTextEx(f.Font, text, new Vector2(box.X + 24 * unit, box.Y + 12 * unit), px, 0, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }
}
