namespace Popforge.Desktop.Ui;

/// <summary>The game's colours (channels 0..1) as raylib's (bytes).</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Popforge.Platform.Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
