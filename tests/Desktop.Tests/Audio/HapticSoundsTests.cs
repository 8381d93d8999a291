/*
 * Loads the vibration clips into a recording audio output, plays them through HapticSounds and
 * reads back what was recorded. The one test runs as a sequence on a single recorder: load, play
 * at a set volume, then mute and play again.
 */
using Popforge.Desktop.Audio;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Audio;

/// <summary>The sounds of vibration go through the game's sound output and follow the player's volume and mute.</summary>
public sealed class HapticSoundsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingAudio audio = new();


    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_preset_plays_its_sound_at_the_effects_volume_and_none_while_muted()
    {
        HapticSounds.Load(audio);
        Assert.Contains(HapticSounds.SelectionName, audio.Loaded);
        Assert.True(Synth.Peak(audio.Samples(HapticSounds.MediumName)) > 0.3f);

        SoundSettings.EffectsVolume = 0.4f;
        HapticSounds.Play(audio, HapticPresets.Selection);
        HapticSounds.Play(audio, HapticPresets.MediumImpact);
        Assert.Equal(new[] { HapticSounds.SelectionName, HapticSounds.MediumName }, audio.Plays.Select(p => p.Name));
        Assert.All(audio.Plays, p => Assert.Equal(0.4f, p.Volume, 4));

        SoundSettings.Muted = true;
        // Drops the two plays recorded above, so an empty list afterwards can only mean that the
        // muted call added nothing.
        audio.Clear();
        HapticSounds.Play(audio, HapticPresets.MediumImpact);
        Assert.Empty(audio.Plays);
    }
}
