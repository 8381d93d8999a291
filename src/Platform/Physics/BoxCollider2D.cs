/*
 * Turns a validated size and the inherited Offset into four world-space corners, which the base
 * collider asks for through BuildOutline when it attaches or rebuilds.
 */
using System.Numerics;

namespace Popforge.Platform.Physics;

/// <summary>A rectangle collider, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units ((1, 1) by default, both greater than 0).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            // The negated comparisons also reject NaN, which a plain "<= 0" test would let
            // through; IsFinite stops infinity.
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(Size), value, $"{Who}: both sides of Size must be greater than 0");
            }
            if (size == value) return;
            size = value;
            // Rebuilds only while attached; otherwise the next attach reads the stored size.
            ShapeChanged();
        }
    }

    private protected override void BuildOutline(ShapeBuilder builder)
    {
        var h = size * 0.5f;
        var t = Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Counterclockwise in local space: Size (2, 1) with Offset (0.5, 0) spans x -0.5 to 1.5, y
        // -0.5 to 0.5.
        corners[0] = t.TransformPoint(new Vector3(Offset.X - h.X, Offset.Y - h.Y, 0f));
        corners[1] = t.TransformPoint(new Vector3(Offset.X + h.X, Offset.Y - h.Y, 0f));
        corners[2] = t.TransformPoint(new Vector3(Offset.X + h.X, Offset.Y + h.Y, 0f));
        corners[3] = t.TransformPoint(new Vector3(Offset.X - h.X, Offset.Y + h.Y, 0f));
        builder.AddPolygon(corners);
    }
}
