namespace Popforge.Platform.Physics;

/// <summary>How a 2D body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
