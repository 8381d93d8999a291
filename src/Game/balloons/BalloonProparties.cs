using Popforge.Platform;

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

    /// <summary>Possible start healths, one drawn per balloon; element 0 is full health for the colour gradient.</summary>
    public float[] StartHealth { get; set; } = { 1f };

    public BalloonType MyType;

    public BossType BossType;
}
