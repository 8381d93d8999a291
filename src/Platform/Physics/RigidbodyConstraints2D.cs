namespace Popforge.Platform.Physics;

/// <summary>Which motions of a 2D body are locked.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePositionX | FreezePositionY | FreezeRotation,
}
