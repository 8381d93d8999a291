/*
 * Rasterises a weapon's mesh on the CPU into a sprite, without a camera. Draw projects each
 * triangle by dropping z, gives it one flat shade and passes it to Fill, which writes the pixels
 * whose centres it covers. Both share a depth buffer, one entry per pixel, so nearer triangles win
 * whatever their order.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The shop's weapon logos, drawn from the weapon models themselves: the model's triangles are filled
/// front-on into a sprite, steel and trim in their colours, darker where a face turns away.
/// </summary>
public static class WeaponLogos
{
    public static Sprite Draw(WeaponLevel w, int size = 96)
    {
        var mesh = WeaponModels.Build(w.model, 1f);
        var colors = new[] { Color.FromHex(w.color), Color.FromHex(w.accent) };
        var sprite = new Sprite("Logo " + w.name, size, size);
        var depth = new float[size * size];
        Array.Fill(depth, float.PositiveInfinity);
        // The model spans about −0.55…0.55 in x and y; leave a margin.
        float scale = size / 1.25f;
        // Flips y, since pixel rows count downwards. At size 96 the scale is 76.8, so x = 0.55
        // lands at 90.24.
        Vector2 ToPixel(Vector3 p) => new(size / 2f + p.X * scale, size / 2f - p.Y * scale);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t + 2 < idx.Count; t += 3)
            {
                Vector3 a = mesh.Vertices[idx[t]], b = mesh.Vertices[idx[t + 1]], c = mesh.Vertices[idx[t + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // The absolute value ignores winding, keeping light between 0.55 and 1.
                float light = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(n, Vector3.Normalize(new Vector3(0.3f, 0.5f, -1f))));
                var col = colors[Math.Min(s, 1)] * new Color(light, light, light);
                // One mean z stands for the whole triangle.
                Fill(sprite, depth, ToPixel(a), ToPixel(b), ToPixel(c), (a.Z + b.Z + c.Z) / 3f, col);
            }
        }
        sprite.MarkChanged();
        return sprite;
    }

    private static void Fill(Sprite sprite, float[] depth, Vector2 a, Vector2 b, Vector2 c, float z, Color color)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(sprite.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(sprite.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Edge(a, b, c);
        // A triangle seen edge-on covers nothing, and its area would be a divisor near zero.
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area makes all three weights positive inside for either
                // winding.
                float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                int i = y * sprite.Width + x;
                // Smaller z is nearer; on a tie the earlier triangle stays.
                if (z >= depth[i]) continue;
                depth[i] = z;
                sprite.SetPixel(x, y, color);
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
