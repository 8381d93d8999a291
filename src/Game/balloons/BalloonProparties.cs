namespace Popforge.Game;

/// <summary>
/// The numbers of one balloon kind, shared by every balloon that references it (copies of a balloon keep
/// pointing at the same settings).
/// </summary>
public sealed class BalloonProparties
{
    /// <summary>Kept with the settings for the level designer; the game does not read it.</summary>
    public float MinScale { get; set; }

    /// <summary>Kept with the settings for the level designer; the game does not read it.</summary>
    public float MaxScale { get; set; }

    /// <summary>Health a weapon loses on each contact with a balloon of this kind.</summary>
    public float Damage { get; set; }

    /// <summary>Earnings of the run when such a balloon is popped; coin balloons also pay this many coins (truncated).</summary>
    public float Income { get; set; }

    /// <summary>Possible start healths, one drawn per balloon; element 0 is full health for the colour gradient. Must not be empty.</summary>
    public float[] StartHealth { get; set; } = { 1f };

    public BalloonType MyType;

    /// <summary>Colour of a standard balloon by health over StartHealth[0]: 0 no health left, 1 full.</summary>
    public Gradient _colorGrad = new();

    /// <summary>Crack stages of ice balloons: 0 intact, the last most cracked.</summary>
    public Material[] IceMaterials = Array.Empty<Material>();

    /// <summary>Crack stages of metal balloons.</summary>
    public Material[] MetalMaterials = Array.Empty<Material>();

    /// <summary>Crack stages of rock balloons.</summary>
    public Material[] RockMaterials = Array.Empty<Material>();

    /// <summary>Which burst a boss balloon plays when it pops.</summary>
    public BossType BossType;
}
