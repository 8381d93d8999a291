using Raylib_cs;

namespace Popforge.Desktop.Audio;

/// <summary>
/// The sound card, opened once for the window. A machine without one (a server, CI, a container) only gets
/// a log line: sounds made then are invalid and are never played or aliased, so nothing crashes.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    private readonly List<Sound> sounds = new();
    private readonly List<Sound> aliases = new();

    public AudioDevice()
    {
        if (NoSoundCard())
        {
            Log.Info("no sound card: sounds are off");
            return;
        }
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Info("no audio device: sounds are off");
    }

    /// <summary>
    /// A Linux machine with no sound server to talk to and no sound card (a server, CI, a container): asking
    /// the sound system there only fills the console with its complaints.
    /// </summary>
    private static bool NoSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return false;
        }
        const string cards = "/proc/asound/cards";
        try
        {
            return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }

    public bool IsReady { get; }

    /// <summary>A sound made from 16-bit mono samples at 44.1 kHz; null when there is no audio device.</summary>
    public unsafe Sound? Load(short[] samples)
    {
        if (!IsReady || samples.Length == 0) return null;
        var bytes = samples.Length * sizeof(short);
        // raylib owns and frees the wave's memory, so it is taken from raylib's allocator.
        var data = (short*)Raylib.MemAlloc((uint)bytes);
        for (int i = 0; i < samples.Length; i++) data[i] = samples[i];
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ToneSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return null;
        sounds.Add(sound);
        return sound;
    }

    /// <summary>A sound made from mono samples in -1..1 at 44.1 kHz; null when there is no audio device.</summary>
    public Sound? Load(float[] samples)
    {
        if (!IsReady || samples.Length == 0) return null;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return Load(pcm);
    }

    /// <summary>
    /// A second voice of a loaded sound, sharing its samples, so the sound can play over itself; null when
    /// there is no device or the sound is not valid (an alias of an invalid sound would crash raylib).
    /// </summary>
    public Sound? Alias(Sound? sound)
    {
        if (!IsReady || sound is not { } s || !Raylib.IsSoundValid(s)) return null;
        var alias = Raylib.LoadSoundAlias(s);
        if (!Raylib.IsSoundValid(alias)) return null;
        aliases.Add(alias);
        return alias;
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share.
        foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
        aliases.Clear();
        foreach (var s in sounds) Raylib.UnloadSound(s);
        sounds.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
