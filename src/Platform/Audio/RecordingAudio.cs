namespace Popforge.Platform.Audio;

/// <summary>
/// Keeps what the game asked of its sound output, so tests can read it: the sounds made known, every sound
/// played with its volume and pitch, and the music with its current volume. Never makes samples unless
/// asked to.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    public readonly record struct Played(string Name, float Volume, float Pitch);

    private readonly Dictionary<string, Func<float[]>> loaded = new();
    private readonly List<Played> played = new();

    public bool IsAudible => true;

    public IReadOnlyCollection<string> Loaded => loaded.Keys;

    public IReadOnlyList<Played> Plays => played;

    /// <summary>The music looping now; null when none.</summary>
    public string? Music { get; private set; }

    public float MusicVolume { get; private set; }

    /// <summary>The samples of a sound made known, made now.</summary>
    public float[] Samples(string name) => loaded[name]();

    public void Load(string name, Func<float[]> samples) => loaded[name] = samples;

    public void Play(string name, float volume, float pitch)
    {
        if (loaded.ContainsKey(name)) played.Add(new Played(name, volume, pitch));
    }

    public void PlayMusic(string name, float volume)
    {
        if (!loaded.ContainsKey(name)) return;
        Music = name;
        MusicVolume = volume;
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void StopMusic() => Music = null;

    public void Update()
    {
    }

    public void Clear() => played.Clear();
}
