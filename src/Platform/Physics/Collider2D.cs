namespace Popforge.Platform;

/// <summary>Base of the 2D colliders (circle, box, polygon).</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
