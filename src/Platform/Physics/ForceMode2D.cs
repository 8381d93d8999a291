namespace Popforge.Platform.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce(System.Numerics.Vector2, ForceMode2D)"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the next step (mass × units per second squared).</summary>
    Force,

    /// <summary>An instant change of momentum: the velocity changes by the vector ÷ mass at once.</summary>
    Impulse,
}
