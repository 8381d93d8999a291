namespace Popforge.Game;

/// <summary>Collision groups of the scene, as bits.</summary>
public static class PhysicsGroups
{
    /// <summary>Balloons, walls, chests and field gifts: everything that stacks in the field.</summary>
    public const int Field = 1;

    /// <summary>Falling weapons (triggers): they meet the field and nothing else.</summary>
    public const int Weapon = 2;

    /// <summary>Holders and holder gifts: only the pointer reaches them.</summary>
    public const int Touch = 4;
}
