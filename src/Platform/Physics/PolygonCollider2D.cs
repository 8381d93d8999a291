using System.Numerics;

namespace Popforge.Platform.Physics;

/// <summary>
/// A collider with a closed outline of points, in order around it. Concave outlines and outlines of more than
/// eight points are split into convex parts.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>
    /// The outline in the object's local units, offset by <see cref="Collider2D.Offset"/> (a unit square by default).
    /// At least three points, none repeated next to each other. The array is copied on the way in and out.
    /// </summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(Points));
            if (value.Length < 3) throw new ArgumentException($"{Who}: Points needs at least 3 points (got {value.Length})", nameof(Points));
            for (int i = 0; i < value.Length; i++)
            {
                var p = value[i];
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"{Who}: Points[{i}] is not a finite point", nameof(Points));
                if (p == value[(i + 1) % value.Length]) throw new ArgumentException($"{Who}: Points[{i}] repeats the point after it", nameof(Points));
            }
            points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    private protected override void BuildOutline(ShapeBuilder builder)
    {
        var t = Transform;
        var world = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) world[i] = t.TransformPoint(new Vector3(points[i] + Offset, 0f));
        builder.AddPolygon(world);
    }
}
