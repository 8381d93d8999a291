using System.Collections.Concurrent;
using Raylib_cs;

namespace Popforge.Desktop.Audio;

/// <summary>
/// The game's sounds on the sound card. Samples are made on a worker thread as soon as a sound is made known
/// (the music loop takes a moment), and handed to raylib on the main thread in <see cref="Update"/>; a sound
/// asked for before it is ready is skipped. Each effect has a few voices used in turn, so quick repeats
/// overlap instead of cutting each other off. With no sound card nothing is made and every call does
/// nothing; nothing here throws into the game.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Voices per effect: how many plays of one sound can ring at once.</summary>
    public const int VoicesPerSound = 4;

    private sealed class Entry
    {
        public Sound?[] Voices = Array.Empty<Sound?>();
        public int Next;
    }

    private readonly AudioDevice device;
    private readonly Dictionary<string, Entry> ready = new();
    private readonly ConcurrentQueue<(string Name, float[] Samples)> made = new();
    private int pending;
    private string? musicName;
    private float musicVolume;
    private Sound? music;
    private readonly HashSet<string> failed = new();

    public RaylibAudioOutput(AudioDevice device) => this.device = device;

    public bool IsAudible => device.IsReady;

    /// <summary>Sounds still being made.</summary>
    public int Pending => Volatile.Read(ref pending);

    public void Load(string name, Func<float[]> samples)
    {
        if (!device.IsReady) return;
        Interlocked.Increment(ref pending);
        Task.Run(() =>
        {
            try
            {
                made.Enqueue((name, samples()));
            }
            catch (Exception e)
            {
                made.Enqueue((name, Array.Empty<float>()));
                lock (failed) failed.Add($"{name}: {e.Message}");
            }
        });
    }

    public void Play(string name, float volume, float pitch)
    {
        if (!device.IsReady || !ready.TryGetValue(name, out var entry) || entry.Voices.Length == 0) return;
        var voice = entry.Voices[entry.Next];
        entry.Next = (entry.Next + 1) % entry.Voices.Length;
        if (voice is not { } s) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(s);
    }

    public void PlayMusic(string name, float volume)
    {
        StopMusic();
        musicName = name;
        musicVolume = volume;
        StartMusicIfReady();
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = volume;
        if (music is { } m) Raylib.SetSoundVolume(m, Math.Clamp(volume, 0f, 1f));
    }

    public void StopMusic()
    {
        if (music is { } m && device.IsReady) Raylib.StopSound(m);
        music = null;
        musicName = null;
    }

    public void Update()
    {
        if (!device.IsReady) return;
        while (made.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref pending);
            if (item.Samples.Length == 0) continue;
            var sound = device.Load(item.Samples);
            var voices = new Sound?[item.Name == musicName || sound is null ? 1 : VoicesPerSound];
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++) voices[i] = device.Alias(sound);
            ready[item.Name] = new Entry { Voices = voices };
        }
        lock (failed)
        {
            foreach (var f in failed) Log.Warning($"a sound could not be made: {f}");
            failed.Clear();
        }
        if (musicName is not null && music is null) StartMusicIfReady();
        // The loop: raylib plays a sound once, so it starts again as soon as it has ended.
        if (music is { } m && !Raylib.IsSoundPlaying(m)) Raylib.PlaySound(m);
    }

    private void StartMusicIfReady()
    {
        if (!device.IsReady || musicName is null || !ready.TryGetValue(musicName, out var entry) || entry.Voices.Length == 0) return;
        if (entry.Voices[0] is not { } m) return;
        music = m;
        Raylib.SetSoundVolume(m, Math.Clamp(musicVolume, 0f, 1f));
        Raylib.SetSoundPitch(m, 1f);
        Raylib.PlaySound(m);
    }
}
