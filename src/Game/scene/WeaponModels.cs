namespace Popforge.Game;

/// <summary>The procedural weapon models, one per look; content/weapons.json picks one per level.</summary>
public static partial class WeaponModels
{
    public static readonly string[] Names =
    {
        "dagger", "sword", "axe", "spear", "broadsword", "hammer", "battleaxe", "halberd", "mace", "trident", "greatsword", "dragonblade",
    };

    public static bool IsKnown(string? name) => name is not null && Array.IndexOf(Names, name) >= 0;
}
