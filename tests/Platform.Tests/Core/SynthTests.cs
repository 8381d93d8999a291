/*
 * Renders short layers through Synth.Render and judges them only by the float samples that come
 * back. Pitch is measured by Hz, which counts crossings per second in a chosen window, and
 * loudness by Synth.Peak. The windows are cut by time from AudioFormat.SampleRate, so they must
 * stay inside the steady or sliding part of the envelope.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

/// <summary>The synthesizer's voices by their samples: pitch, slide, delay, envelope and repeatability.</summary>
public sealed class SynthTests
{
    // Upward zero crossings per second over a span of samples: the frequency of a plain wave.
    private static double Hz(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n / ((to - from) / (double)AudioFormat.SampleRate);
    }

    [Theory]
    [InlineData("sine", 440f)]
    [InlineData("square", 220f)]
    [InlineData("triangle", 880f)]
    [InlineData("saw", 330f)]
    public void A_wave_sounds_at_its_frequency(string wave, float hz)
    {
        var s = Synth.Render(new[] { new SynthLayer { wave = wave, startHz = hz, endHz = hz, attackSeconds = 0.01f, sustainSeconds = 0.5f, decaySeconds = 0.05f, volumeDb = -6f } });
        // From 20 ms to 500 ms: past the 10 ms attack and before the sustain ends at 510 ms, so no
        // fade disturbs the count.
        int a = AudioFormat.SampleRate / 50, b = AudioFormat.SampleRate / 2;
        Assert.InRange(Hz(s, a, b), hz * 0.98, hz * 1.02);
        Assert.InRange(Synth.Peak(s), AudioFormat.DbToGain(-6f) * 0.95f, AudioFormat.DbToGain(-6f) * 1.01f);
    }

    [Fact]
    public void A_slide_moves_the_pitch_from_start_to_end_and_a_delay_keeps_the_start_silent()
    {
        var s = Synth.Render(new[] { new SynthLayer { wave = "sine", startHz = 200f, endHz = 800f, delaySeconds = 0.1f, attackSeconds = 0.005f, sustainSeconds = 0.6f, decaySeconds = 0.01f } });
        int rate = AudioFormat.SampleRate;
        Assert.Equal(0f, Synth.Peak(s.AsSpan(0, rate / 10)));
        // The windows start 20 ms and 500 ms after the delay ends. The pitch moves inside each,
        // hence the wide bounds.
        double early = Hz(s, rate / 10 + rate / 50, rate / 10 + rate / 10);
        double late = Hz(s, rate / 10 + rate / 2, rate / 10 + rate * 6 / 10);
        Assert.InRange(early, 190, 260);
        Assert.InRange(late, 650, 810);
    }

    [Fact]
    public void Voices_mix_without_clipping_and_make_the_same_samples_every_time()
    {
        var loud = new[]
        {
            new SynthLayer { wave = "square", startHz = 300f, endHz = 300f, volumeDb = 0f, decaySeconds = 0.2f },
            new SynthLayer { wave = "noise", startHz = 5000f, endHz = 5000f, volumeDb = 0f, decaySeconds = 0.2f },
        };
        var a = Synth.Render(loud);
        Assert.True(Synth.Peak(a) <= Synth.Ceiling);
        // One voice is noise, so equality also requires its random samples to repeat between
        // calls.
        Assert.Equal(a, Synth.Render(loud));
    }
}
