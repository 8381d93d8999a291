using Popforge.Game;

namespace Popforge.Desktop.Audio;

/// <summary>
/// The sounds that stand in for vibration, played through the game's sound output like every other effect, so
/// the player's effects volume and mute apply to them too.
/// </summary>
public static class HapticSounds
{
    public const string SelectionName = "hapticSelection";
    public const string MediumName = "hapticMedium";

    /// <summary>Makes the two preset sounds known to <paramref name="output"/>.</summary>
    public static void Load(IAudioOutput output)
    {
        output.Load(SelectionName, () => ToFloat(ToneSynth.SelectionTick()));
        output.Load(MediumName, () => ToFloat(ToneSynth.MediumThump()));
    }

    /// <summary>Plays the sound of <paramref name="preset"/> at the player's effects volume; nothing while muted.</summary>
    public static void Play(IAudioOutput output, int preset)
    {
        if (SoundSettings.Muted) return;
        float volume = SoundSettings.EffectsVolume;
        if (volume <= 0f) return;
        output.Play(preset == HapticPresets.Selection ? SelectionName : MediumName, volume, 1f);
    }

    private static float[] ToFloat(short[] samples)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) f[i] = samples[i] / (float)short.MaxValue;
        return f;
    }
}
