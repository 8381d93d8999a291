namespace Popforge.Platform.Audio;

/// <summary>
/// Makes sounds from <see cref="SynthLayer"/> voices as mono samples at <see cref="AudioFormat.SampleRate"/>,
/// −1..1. Pure and repeatable: the same voices give the same samples every time (noise comes from a fixed
/// seed), so sounds can be checked without a sound card and made off the main thread.
/// </summary>
public static class Synth
{
    /// <summary>Every sample is kept within this, so the loudest moment never clips.</summary>
    public const float Ceiling = 0.98f;

    /// <summary>The voices mixed: as long as the latest-ending voice.</summary>
    public static float[] Render(IReadOnlyList<SynthLayer> layers, int seed = 1)
    {
        float seconds = 0f;
        foreach (var l in layers) seconds = MathF.Max(seconds, l.EndSeconds);
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling(seconds * AudioFormat.SampleRate))];
        var random = new Random(seed);
        foreach (var l in layers) Mix(buffer, l, (int)(l.delaySeconds * AudioFormat.SampleRate), l.startHz, l.endHz, l.sustainSeconds, random, wrap: false);
        Limit(buffer);
        return buffer;
    }

    /// <summary>
    /// Adds one voice into <paramref name="buffer"/> from sample <paramref name="start"/>, at the given
    /// frequencies and sustain (a note of a tune); with <paramref name="wrap"/> what runs past the end continues
    /// at the start, so a loop joins without a gap.
    /// </summary>
    public static void Mix(float[] buffer, SynthLayer layer, int start, float startHz, float endHz, float sustainSeconds, Random random, bool wrap)
    {
        const int rate = AudioFormat.SampleRate;
        int attack = (int)(layer.attackSeconds * rate);
        int sustain = (int)(sustainSeconds * rate);
        int decay = (int)(layer.decaySeconds * rate);
        int length = attack + sustain + decay;
        if (length <= 0) return;
        float gain = AudioFormat.DbToGain(layer.volumeDb);
        float ratio = endHz / startHz;
        float lowPass = layer.lowPassHz > 0 ? 1f - MathF.Exp(-2f * MathF.PI * layer.lowPassHz / rate) : 1f;
        double phase = 0;
        float held = (float)(random.NextDouble() * 2 - 1);
        float filtered = 0f;
        int wave = Array.IndexOf(SynthLayer.Waves, layer.wave);
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= buffer.Length)
            {
                if (!wrap) break;
                at %= buffer.Length;
            }
            float progress = (float)i / length;
            double hz = startHz * Math.Pow(ratio, progress);
            double before = phase;
            phase += hz / rate;
            if (phase >= 1) phase -= Math.Floor(phase);
            float p = (float)phase;
            float value = wave switch
            {
                0 => p < layer.duty ? 1f : -1f,
                1 => 2f * p - 1f,
                2 => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                3 => MathF.Sin(2f * MathF.PI * p),
                _ => phase < before ? (held = (float)(random.NextDouble() * 2 - 1)) : held,
            };
            filtered += lowPass * (value - filtered);
            buffer[at] += filtered * gain * Envelope(i, attack, sustain, decay);
        }
    }

    // Rises in a line, holds, then falls along a curve that starts steep and tails off softly.
    private static float Envelope(int i, int attack, int sustain, int decay)
    {
        if (i < attack) return (float)i / attack;
        if (i < attack + sustain) return 1f;
        if (decay <= 0) return 0f;
        float t = 1f - (float)(i - attack - sustain) / decay;
        return t * t;
    }

    /// <summary>Scales the samples down, only if needed, so none passes <see cref="Ceiling"/>.</summary>
    public static void Limit(float[] samples)
    {
        float peak = Peak(samples);
        if (peak <= Ceiling) return;
        float k = Ceiling / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square of the samples (the loudness as heard, roughly).</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }
}
