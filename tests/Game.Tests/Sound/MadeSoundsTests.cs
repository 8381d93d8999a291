using Xunit;

namespace Popforge.Game.Tests.Sound;

/// <summary>
/// The sounds the game ships, made from content/sounds.json exactly as the window makes them, checked by their
/// samples (the machine that runs the tests has no sound card): short, loud enough, never clipped, ending
/// in silence; the music a calm loop of 30–60 s that sits about 18 dB under the effects.
/// </summary>
public sealed class MadeSoundsTests
{
    private static readonly SoundTable table = Resources.LoadJson<SoundTable>(SoundTable.ResourceName);

    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameSounds.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_unclipped_and_ends_in_silence(string name)
    {
        var samples = Synth.Render(table.sounds[name].layers);
        float seconds = samples.Length / (float)AudioFormat.SampleRate;
        if (name == GameSounds.WinName) Assert.InRange(seconds, 1f, 2f);
        else Assert.InRange(seconds, 0.01f, 0.3f);
        float peak = Synth.Peak(samples);
        Assert.InRange(peak, 0.1f, Synth.Ceiling);
        Assert.True(Synth.Rms(samples) > 0.01f, $"{name} is nearly silent: RMS {Synth.Rms(samples)}");
        // The last 5 ms fade out, so the sound stops without a click.
        int tail = AudioFormat.SampleRate / 200;
        Assert.True(Synth.Peak(samples.AsSpan(samples.Length - tail)) < 0.05f, $"{name} ends abruptly");
    }

    [Fact]
    public void Each_balloon_kind_pops_with_its_own_sound()
    {
        var kinds = new[] { GameSounds.PopRubber, GameSounds.PopIce, GameSounds.PopMetal, GameSounds.PopRock, GameSounds.PopCoin, GameSounds.PopBoss };
        var made = kinds.Select(k => Synth.Render(table.sounds[k].layers)).ToArray();
        for (int a = 0; a < kinds.Length; a++)
        {
            for (int b = a + 1; b < kinds.Length; b++)
            {
                Assert.False(made[a].AsSpan().SequenceEqual(made[b]), $"{kinds[a]} and {kinds[b]} are the same sound");
            }
        }
    }

    [Fact]
    public void The_music_is_a_seamless_calm_loop_of_30_to_60_seconds_about_18_dB_under_the_effects()
    {
        var music = table.music.Render();
        float seconds = music.Length / (float)AudioFormat.SampleRate;
        Assert.InRange(seconds, 30f, 60f);
        Assert.InRange(Synth.Peak(music), 0.05f, Synth.Ceiling);
        // No gap anywhere: every second of the loop is heard, the last one included.
        for (int s = 0; s + 1 <= (int)seconds; s++)
        {
            var second = music.AsSpan(s * AudioFormat.SampleRate, AudioFormat.SampleRate);
            Assert.True(Synth.Rms(second) > 0.005f, $"second {s} of the music is silent");
        }
        // The end runs into the start without a jump.
        Assert.True(MathF.Abs(music[^1] - music[0]) < 0.05f, $"the loop jumps from {music[^1]} to {music[0]}");

        // As played: the music at its mix level, the effects at full volume, each measured over its sounding part.
        float musicDb = AudioFormat.GainToDb(Synth.Rms(music) * AudioFormat.DbToGain(table.musicLevelDb));
        float effectsDb = GameSounds.Names.Where(n => n != GameSounds.WinName)
            .Select(n => AudioFormat.GainToDb(Synth.Rms(Sounding(Synth.Render(table.sounds[n].layers))))).Average();
        Assert.InRange(musicDb - effectsDb, -21f, -15f);
    }

    // The samples from the first to the last that reach a tenth of the peak.
    private static float[] Sounding(float[] samples)
    {
        float limit = Synth.Peak(samples) / 10f;
        int first = Array.FindIndex(samples, s => MathF.Abs(s) >= limit);
        int last = Array.FindLastIndex(samples, s => MathF.Abs(s) >= limit);
        return samples[first..(last + 1)];
    }
}
