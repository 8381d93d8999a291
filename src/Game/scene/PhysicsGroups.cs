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

    /// <summary>The field's glass walls (which are field furniture too).</summary>
    public const int Wall = 8;

    /// <summary>A falling weapon's solid core: it meets the walls only, so a weapon thrown sideways stays in the field.</summary>
    public const int WeaponGuard = 16;
}
