using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>An axis-aligned box: centre and half size (extents), in the space of whoever holds it.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box around this box after <paramref name="m"/> (System.Numerics layout, translation in M41..M43).</summary>
    public Bounds TransformedBy(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
