/*
 * Judges the generated tones by measuring their samples: length, loudness by quarter, and pitch
 * from sign changes. Nothing is played.
 */
using Popforge.Desktop.Audio;
using Xunit;

namespace Popforge.Desktop.Tests.Audio;

public sealed class ToneSynthTests
{
    /// <summary>
    /// Root mean square, the loudness of a stretch of samples. The span must not be empty, since 0
    /// / 0 would give NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    public static TheoryData<string, short[], float> Presets => new()
    {
        { "selection", ToneSynth.SelectionTick(), 0.03f },
        { "medium", ToneSynth.MediumThump(), 0.09f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void PresetSoundsAreShortStartAndEndSilentAndFadeOut(string name, short[] samples, float seconds)
    {
        Assert.Equal((int)(seconds * ToneSynth.SampleRate), samples.Length);
        // Widened to int first because Math.Abs on a short throws for -32768.
        Assert.True(Math.Abs((int)samples[0]) < 200, name);
        Assert.True(Math.Abs((int)samples[^1]) < 200, name);
        // Integer division, so up to three samples after the fourth quarter are left out.
        int q = samples.Length / 4;
        Assert.True(Rms(samples.AsSpan(0, q)) > 4 * Rms(samples.AsSpan(3 * q, q)), $"{name} fades out");
        Assert.True(Rms(samples.AsSpan(0, q)) > 500, $"{name} is audible");
    }

    [Fact]
    public void TheThumpIsLowerThanTheTick()
    {
        // Sign changes per second: twice the frequency.
        static double Crossings(short[] s)
        {
            int n = 0;
            for (int i = 1; i < s.Length; i++)
            {
                if ((s[i - 1] < 0) != (s[i] < 0)) n++;
            }
            // Crossings divided by seconds, then halved as each cycle changes sign twice: 90
            // changes in 0.03 s are 3000 a second, or 1500 Hz.
            return n / (s.Length / (double)ToneSynth.SampleRate) / 2;
        }
        double tick = Crossings(ToneSynth.SelectionTick());
        double thump = Crossings(ToneSynth.MediumThump());
        Assert.InRange(tick, 1300, 1900);
        Assert.InRange(thump, 60, 160);
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-1f, 0.01f)]
    [InlineData(0.1f, 0f)]
    public void NonsenseDurationsAreRefused(float seconds, float decay)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Tone(seconds, 100, 100, 0.5f, decay));
    }
}
