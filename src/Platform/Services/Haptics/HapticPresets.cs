namespace Popforge.Platform.Services.Haptics;

/// <summary>Numbers of the vibration presets in the preset list, as the haptics device knows them.</summary>
public static class HapticPresets
{
    /// <summary>The lightest tick, used for selections.</summary>
    public const int Selection = 0;

    /// <summary>A medium impact.</summary>
    public const int MediumImpact = 5;
}
