namespace Popforge.Platform.Audio;

/// <summary>Silence: the output wherever none is plugged in (headless runs, most tests).</summary>
public sealed class NullAudio : IAudioOutput
{
    public static readonly NullAudio Instance = new();

    public bool IsAudible => false;

    public void Load(string name, Func<float[]> samples)
    {
    }

    public void Play(string name, float volume, float pitch)
    {
    }

    public void PlayMusic(string name, float volume)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }

    public void Update()
    {
    }
}
