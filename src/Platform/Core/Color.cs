/*
 * Holds a colour as an immutable value of four floats; parsing, blending and multiplying each give
 * a new one. FromHex goes through the string parser to the span parser, and only FromHex turns a
 * failure into an exception. No channel is clamped, so callers keep them in 0..1.
 */
namespace Popforge.Platform.Core;

/// <summary>An RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; throws FormatException naming the text otherwise.</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var c))
        {
            throw new FormatException($"'{hex}' is not a colour: use #rrggbb or #rrggbbaa");
        }
        return c;
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        return hex is not null && TryFromHex(hex.AsSpan(), out color);
    }

    /// <summary><see cref="TryFromHex(string?, out Color)"/> of characters in place.</summary>
    public static bool TryFromHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // The '#' is optional: "ff8000" reads the same as "#ff8000".
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits gain an opaque alpha byte so both lengths unpack alike: ff8000 becomes
        // ff8000ff, giving R 1, G 128/255 (about 0.502), B 0, A 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0..1 would overshoot the end colours.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Alpha multiplies too, so White leaves a colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
