namespace Popforge.Desktop.Audio;

/// <summary>
/// Makes the short sounds that stand in for vibration: a sine tone whose pitch glides and whose loudness falls
/// off exponentially, as 16-bit mono samples at 44.1 kHz. Pure code, so the samples can be checked without a
/// sound card.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// A tone of <paramref name="seconds"/> that glides from <paramref name="startHz"/> to <paramref name="endHz"/>,
    /// peaking at <paramref name="volume"/> (0..1) and decaying with time constant <paramref name="decaySeconds"/>.
    /// The first and last milliseconds ramp, so the sound starts and ends without a click.
    /// </summary>
    public static short[] Tone(float seconds, float startHz, float endHz, float volume, float decaySeconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), $"a tone lasts more than 0 seconds, not {seconds}");
        if (!(decaySeconds > 0)) throw new ArgumentOutOfRangeException(nameof(decaySeconds), $"the decay time is more than 0 seconds, not {decaySeconds}");
        volume = Math.Clamp(volume, 0f, 1f);
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[n];
        int ramp = Math.Min(n / 2, SampleRate / 1000);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float hz = startHz + (endHz - startHz) * (i / (float)n);
            phase += 2 * Math.PI * hz / SampleRate;
            float envelope = volume * MathF.Exp(-t / decaySeconds);
            if (i < ramp) envelope *= i / (float)ramp;
            if (i >= n - ramp) envelope *= (n - 1 - i) / (float)Math.Max(1, ramp);
            samples[i] = (short)Math.Clamp((int)(Math.Sin(phase) * envelope * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return samples;
    }

    /// <summary>The sound of the selection preset: a faint, very short high tick.</summary>
    public static short[] SelectionTick() => Tone(0.03f, 1800f, 1400f, 0.25f, 0.008f);

    /// <summary>The sound of the medium-impact preset: a low thump that falls in pitch.</summary>
    public static short[] MediumThump() => Tone(0.09f, 150f, 70f, 0.6f, 0.03f);
}
