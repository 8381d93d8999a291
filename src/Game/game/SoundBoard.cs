namespace Popforge.Game;

/// <summary>
/// Plays the game's sounds on the engine's sound output: makes every sound of content/sounds.json known to
/// it when created, starts the music loop, and on each play applies the player's settings
/// (<see cref="SoundSettings"/>), a little random pitch so no two plays sound the same, and each sound's
/// shortest gap. Lowers the music under the win jingle and silences it while the app is in the background. Ticks as the coin label counts up. Every button of
/// the scene clicks. Its pitch randomness is its own, so sounds never change the game's random numbers.
/// </summary>
public sealed class SoundBoard : Component
{
    /// <summary>The running scene's sound board; null when the scene has none.</summary>
    public static SoundBoard? Current => RunningEngine.Instance<SoundBoard>() is { } b && b.Exists ? b : null;

    /// <summary>The sounds and how they mix; set by the scene.</summary>
    public SoundTable? _table;

    /// <summary>The coin label, whose counting up ticks.</summary>
    public UiText? _coinsText;

    private readonly Random pitchRandom = new();
    private readonly Dictionary<string, float> lastPlayed = new();
    private float clock;
    private float duckLeft;
    private float duckHold;
    private float appliedMusicVolume = -1f;
    private bool inBackground;
    private int coinStep;
    private float lastCoinTick = float.NegativeInfinity;
    private int lastCoinLabel;
    private int lastCoins;
    private bool coinsRising;

    /// <summary>The volume the music plays at now, 0..1 (settings, mix level and ducking applied).</summary>
    public float MusicVolume { get; private set; }

    protected override void OnCreate()
    {
        Only<SoundBoard>.Set(OwnEngine, this);
        if (_table is null) return;
        // Room for every sound's last time, so the first play of each in a game does not grow the table.
        lastPlayed.EnsureCapacity(_table.sounds.Count);
        var output = Audio.Output;
        foreach (var (name, entry) in _table.sounds)
        {
            var layers = entry.layers;
            output.Load(name, () => Synth.Render(layers));
        }
        var tune = _table.music;
        output.Load(GameSounds.MusicName, () => tune.Render());
    }

    protected override void OnFirstActivate()
    {
        foreach (var button in Scene.FindObjectsOfType<UiButton>()) button.OnClick.AddListener(GameSounds.Click);
        MusicVolume = TargetMusicVolume();
        Audio.Output.PlayMusic(GameSounds.MusicName, MusicVolume);
        appliedMusicVolume = MusicVolume;
        lastCoinLabel = _coinsText?.TextVersion ?? 0;
        lastCoins = Bank.Instance?.CoinsCount ?? 0;
    }

    protected override void OnDestroyed()
    {
        Audio.Output.StopMusic();
        Only<SoundBoard>.Clear(OwnEngine, this);
    }

    protected override void OnAppPause(bool paused)
    {
        inBackground = paused;
        ApplyMusicVolume();
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        clock += dt;
        if (duckHold > 0f) duckHold = MathF.Max(0f, duckHold - dt);
        else if (duckLeft > 0f) duckLeft = MathF.Max(0f, duckLeft - dt);
        ApplyMusicVolume();
        WatchCoinLabel();
    }

    private void ApplyMusicVolume()
    {
        MusicVolume = TargetMusicVolume();
        if (MathF.Abs(MusicVolume - appliedMusicVolume) > 1e-4f)
        {
            Audio.Output.SetMusicVolume(MusicVolume);
            appliedMusicVolume = MusicVolume;
        }
    }

    /// <summary>Plays the sound <paramref name="name"/> once, <paramref name="semitones"/> above its made pitch.</summary>
    public void Play(string name, float semitones = 0f)
    {
        if (_table is null || !_table.sounds.TryGetValue(name, out var entry)) return;
        if (lastPlayed.TryGetValue(name, out var last) && clock - last < entry.minIntervalSeconds) return;
        lastPlayed[name] = clock;
        if (SoundSettings.MutedOf(Prefs)) return;
        float volume = SoundSettings.EffectsVolumeOf(Prefs);
        if (volume <= 0f) return;
        float jitter = entry.pitchJitterPercent / 100f * (float)(pitchRandom.NextDouble() * 2 - 1);
        float pitch = MathF.Pow(2f, semitones / 12f) * (1f + jitter);
        Audio.Output.Play(name, volume, pitch);
    }

    /// <summary>Plays <paramref name="name"/> with the music lowered under it, coming back up afterwards.</summary>
    public void PlayDucking(string name)
    {
        Play(name);
        if (_table is null || !_table.sounds.TryGetValue(name, out var entry)) return;
        duckHold = entry.Seconds;
        duckLeft = _table.duckReleaseSeconds;
    }

    /// <summary>One coin tick: a semitone (as the table says) above the last if it follows closely, else at the base pitch.</summary>
    public void CoinTick()
    {
        if (_table is null || !_table.sounds.TryGetValue(GameSounds.CoinName, out var entry)) return;
        // A tick within the sound's shortest gap is left out and does not climb either.
        if (clock - lastCoinTick < entry.minIntervalSeconds) return;
        coinStep = clock - lastCoinTick <= _table.coinBurstGapSeconds ? coinStep + 1 : 0;
        lastCoinTick = clock;
        float rise = MathF.Min(coinStep * _table.coinRiseSemitones, _table.coinMaxRiseSemitones);
        Play(GameSounds.CoinName, rise);
    }

    // The label counting towards a larger amount ticks; counting down after a purchase does not (the direction is
    // that of the stored count's last change).
    private void WatchCoinLabel()
    {
        if (_coinsText is null) return;
        int coins = Bank.Instance?.CoinsCount ?? lastCoins;
        if (coins != lastCoins) coinsRising = coins > lastCoins;
        lastCoins = coins;
        // The label's text is written in place as it counts: its version tells a change without a string.
        int version = _coinsText.TextVersion;
        if (version == lastCoinLabel) return;
        lastCoinLabel = version;
        if (coinsRising) CoinTick();
    }

    private float TargetMusicVolume()
    {
        if (_table is null || inBackground || SoundSettings.MutedOf(Prefs)) return 0f;
        float volume = AudioFormat.DbToGain(_table.musicLevelDb) * SoundSettings.MusicVolumeOf(Prefs);
        if (duckHold > 0f) return volume * AudioFormat.DbToGain(_table.duckDb);
        if (duckLeft > 0f && _table.duckReleaseSeconds > 0f)
        {
            float back = 1f - duckLeft / _table.duckReleaseSeconds;
            return volume * AudioFormat.DbToGain(_table.duckDb * (1f - back));
        }
        return volume;
    }
}
