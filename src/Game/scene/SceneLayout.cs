using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// Where things stand in the world. y is up; the camera sits at z = −20 looking along +z; the field's balloons,
/// walls and chests lie in the plane z = 0, which is where the 2D physics happens.
/// </summary>
public static class SceneLayout
{
    /// <summary>The camera's start: the holder row in the upper third, the top of the field below it.</summary>
    public static readonly Vector3 CameraStart = new(0f, 7.5f, -20f);

    /// <summary>Vertical field of view, degrees: about 14.6 units of height and 8.2 of width at the field.</summary>
    public const float FieldOfView = 40f;

    /// <summary>Height of the upper holder row.</summary>
    public const float HolderRowY = 12.2f;

    /// <summary>The holders stand in rows of this many.</summary>
    public const int HoldersPerRow = 4;

    /// <summary>Distance between two rows of holders.</summary>
    public const float HolderRowGap = 1.6f;

    /// <summary>Distance between two holders' centres in a row.</summary>
    public const float HolderSpacing = 1.9f;

    /// <summary>Weapons sit a little behind their holder's plane so the holder, not the weapon, takes the touch.</summary>
    public const float WeaponDepthInHolder = 0.05f;

    /// <summary>The holder gift sits a little in front of the holder so a tap reaches the gift.</summary>
    public const float GiftDepthOnHolder = -0.1f;

    /// <summary>The freeze line lies this far below the camera, under the bottom of its view.</summary>
    public const float OptimizerBelowCamera = 9.5f;

    /// <summary>Inner half-width of the field between the walls.</summary>
    public const float FieldHalfWidth = 3.5f;

    /// <summary>Height of a chest.</summary>
    public const float ChestHeight = 1f;
}
