namespace Popforge.Platform.Audio;

/// <summary>
/// Where an engine's sounds go: short sounds known by name, played once each at a volume and a pitch, and one
/// looping music. Knows nothing of what the sounds mean. Implementations never throw into the caller: a
/// machine without a sound card takes every call and stays silent.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Whether anything played can be heard; when false, samples are never asked for.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Makes the sound <paramref name="name"/> known (replacing one of that name); <paramref name="samples"/>
    /// makes its mono samples at <see cref="AudioFormat.SampleRate"/>, -1..1, and is called only by an output
    /// that will play them.
    /// </summary>
    void Load(string name, Func<float[]> samples);

    /// <summary>Plays a known sound once; volume 0..1, pitch as a factor of the made pitch (1 = as made). An unknown name does nothing.</summary>
    void Play(string name, float volume, float pitch);

    /// <summary>Loops a known sound as the music at <paramref name="volume"/>, in place of any music playing.</summary>
    void PlayMusic(string name, float volume);

    /// <summary>The music's volume from now on, 0..1.</summary>
    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Called by the host once a frame (keeps the music looping).</summary>
    void Update();
}
