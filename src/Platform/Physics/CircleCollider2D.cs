using System.Numerics;

namespace Popforge.Platform.Physics;

/// <summary>A round collider; its radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units (0.5 by default, greater than 0).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Radius), value, $"{Who}: Radius must be greater than 0");
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    private protected override void BuildOutline(ShapeBuilder builder)
    {
        var center = Transform.TransformPoint(new Vector3(Offset, 0f));
        builder.AddCircle(center, radius * PlanarScale);
    }
}
