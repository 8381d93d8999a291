/*
 * Converts the game's float colours into raylib bytes or shader vectors.
 */
using System.Numerics;

namespace Popforge.Desktop.Render;

internal static class RenderColors
{
    public static Raylib_cs.Color ToBytes(Popforge.Platform.Core.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector4 ToVector(Popforge.Platform.Core.Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 Rgb(Popforge.Platform.Core.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Rounds before clamping: 0.5 gives 128, while 1.2 gives 306, held to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
