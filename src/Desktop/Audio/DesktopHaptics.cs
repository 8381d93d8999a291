namespace Popforge.Desktop.Audio;

/// <summary>
/// Vibration on a desktop: each of the two presets the game plays (selection and medium impact) is a short
/// synthesized sound and a one-pixel shake of the picture, each switchable off. Other preset numbers are
/// ignored (logged once each), and nothing here ever throws into the game.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <summary>How long the picture shakes for each preset, in seconds of real time.</summary>
    public const float SelectionShakeSeconds = 0.04f;

    public const float MediumShakeSeconds = 0.12f;

    private readonly ScreenShake shake;
    private readonly Action<int>? playSound;
    private readonly HashSet<int> warned = new();

    /// <param name="shake">The picture's shake.</param>
    /// <param name="playSound">Plays the sound of a preset; null when there is no sound.</param>
    public DesktopHaptics(ScreenShake shake, Action<int>? playSound)
    {
        this.shake = shake;
        this.playSound = playSound;
    }

    /// <summary>Whether a preset makes its sound (on by default).</summary>
    public bool SoundEnabled { get; set; } = true;

    /// <summary>Whether a preset shakes the picture (on by default).</summary>
    public bool ShakeEnabled { get; set; } = true;

    public void Play(int preset)
    {
        float seconds;
        switch (preset)
        {
            case HapticPresets.Selection:
                seconds = SelectionShakeSeconds;
                break;
            case HapticPresets.MediumImpact:
                seconds = MediumShakeSeconds;
                break;
            default:
                if (warned.Add(preset)) Log.Warning($"haptic preset {preset} has no desktop feel; only {HapticPresets.Selection} and {HapticPresets.MediumImpact} do");
                return;
        }
        try
        {
            if (ShakeEnabled) shake.Start(seconds);
            if (SoundEnabled) playSound?.Invoke(preset);
        }
        catch (Exception e)
        {
            Log.Warning($"haptic preset {preset} failed: {e.Message}");
        }
    }
}
