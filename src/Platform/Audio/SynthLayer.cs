namespace Popforge.Platform.Audio;

/// <summary>
/// One voice of a made sound, in the manner of the classic little effect synthesizers: a base wave whose
/// frequency slides from <see cref="startHz"/> to <see cref="endHz"/> (evenly in pitch) over the voice's
/// length, shaped by an envelope (attack, sustain, decay), optionally softened by a low-pass filter, starting
/// <see cref="delaySeconds"/> into the sound and peaking at <see cref="volumeDb"/>. Noise holds each random
/// value for one period of the frequency, so a lower frequency sounds rougher.
/// </summary>
public sealed class SynthLayer
{
    /// <summary>"square", "saw", "triangle", "sine" or "noise".</summary>
    public string wave = "square";

    /// <summary>Frequency at the start, Hz.</summary>
    public float startHz = 440f;

    /// <summary>Frequency at the end, Hz (equal to the start: no slide).</summary>
    public float endHz = 440f;

    /// <summary>Share of each period a square wave is high, 0.05..0.95.</summary>
    public float duty = 0.5f;

    /// <summary>Seconds of silence before this voice starts.</summary>
    public float delaySeconds;

    /// <summary>Seconds the loudness rises from nothing to the peak.</summary>
    public float attackSeconds = 0.005f;

    /// <summary>Seconds the peak is held.</summary>
    public float sustainSeconds;

    /// <summary>Seconds the loudness falls from the peak to nothing (a falling curve, not a line).</summary>
    public float decaySeconds = 0.1f;

    /// <summary>Peak level, decibels of full scale (0 is full scale, −6 about half).</summary>
    public float volumeDb = -6f;

    /// <summary>Cut-off of a gentle low-pass filter, Hz; 0 leaves the wave as it is.</summary>
    public float lowPassHz;

    public static readonly string[] Waves = { "square", "saw", "triangle", "sine", "noise" };

    /// <summary>Seconds from the start of the sound to the end of this voice.</summary>
    public float EndSeconds => delaySeconds + attackSeconds + sustainSeconds + decaySeconds;

    /// <summary>Problems as (field, what is wrong); empty when the voice can be made.</summary>
    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (Array.IndexOf(Waves, wave) < 0) yield return ("wave", $"'{wave}' is not one of {string.Join(", ", Waves)}");
        foreach (var (name, v) in new[] { ("startHz", startHz), ("endHz", endHz) })
        {
            if (!(v >= 20f && v <= 20000f)) yield return (name, $"is {v}; a frequency lies in 20..20000 Hz");
        }
        if (!(duty >= 0.05f && duty <= 0.95f)) yield return ("duty", $"is {duty}; it lies in 0.05..0.95");
        foreach (var (name, v) in new[] { ("delaySeconds", delaySeconds), ("attackSeconds", attackSeconds), ("sustainSeconds", sustainSeconds), ("decaySeconds", decaySeconds) })
        {
            if (!(v >= 0f && v <= 120f)) yield return (name, $"is {v}; it lies in 0..120 seconds");
        }
        if (!(attackSeconds + sustainSeconds + decaySeconds > 0f)) yield return ("decaySeconds", "the voice lasts no time at all: attack, sustain and decay add up to 0");
        if (!(volumeDb >= -80f && volumeDb <= 0f)) yield return ("volumeDb", $"is {volumeDb}; a level lies in -80..0 dB");
        if (!(lowPassHz >= 0f && lowPassHz <= 20000f)) yield return ("lowPassHz", $"is {lowPassHz}; 0 (off) or a frequency up to 20000 Hz");
    }
}
