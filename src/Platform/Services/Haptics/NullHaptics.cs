namespace Popforge.Platform.Services.Haptics;

/// <summary>No vibration at all: the default wherever no haptics device is plugged in.</summary>
public sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    public void Play(int preset)
    {
    }
}
