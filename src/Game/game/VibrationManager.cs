namespace Popforge.Game;

/// <summary>The game's two vibration levels, played on the haptics device of the running engine.</summary>
public sealed class VibrationManager : Component
{
    /// <summary>A light tick: every popped balloon.</summary>
    public static void PlayLowVibration() => Haptics.Play(HapticPresets.Selection);

    /// <summary>A firm knock: a weapon placed in a holder or a holder's level rising.</summary>
    public static void PlayMediumVibration() => Haptics.Play(HapticPresets.MediumImpact);
}
