namespace Popforge.Platform.Audio;

/// <summary>The one sample format of the game's sounds: mono, 44.1 kHz.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;

    /// <summary>Decibels as a gain factor: 0 dB is 1, −6 dB about a half, −20 dB a tenth.</summary>
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>A gain factor in decibels (−∞ for 0).</summary>
    public static float GainToDb(float gain) => 20f * MathF.Log10(gain);
}
