namespace Popforge.Platform.Services.Haptics;

/// <summary>
/// Plays preset vibration patterns, chosen by their number in the device's preset list (see
/// <see cref="HapticPresets"/>). Implementations must not throw: a device without vibration ignores the call.
/// </summary>
public interface IHaptics
{
    void Play(int preset);
}
