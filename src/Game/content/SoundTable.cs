namespace Popforge.Game;

/// <summary>
/// content/sounds.json: every sound of the game, made by the synthesizer from the voices given here, the music
/// loop written as notes, and how they are mixed. Every sound the game plays (see <see cref="GameSounds"/>)
/// must be listed.
/// </summary>
public sealed class SoundTable : IValidated
{
    public const string ResourceName = "sounds";

    /// <summary>Level of the music under the effects, dB (−18: the music sits well under every effect).</summary>
    public required float musicLevelDb;

    /// <summary>How far the music is lowered while the win jingle plays, dB.</summary>
    public required float duckDb;

    /// <summary>Seconds the music takes to come back up after the jingle.</summary>
    public required float duckReleaseSeconds;

    /// <summary>Semitones the coin tick rises with every tick of one burst.</summary>
    public required float coinRiseSemitones;

    /// <summary>Highest rise of the coin tick within a burst, semitones.</summary>
    public required float coinMaxRiseSemitones;

    /// <summary>A tick later than this after the last one starts a new burst at the base pitch, seconds.</summary>
    public required float coinBurstGapSeconds;

    /// <summary>The sounds by name.</summary>
    public required Dictionary<string, SoundEntry> sounds;

    /// <summary>The music loop.</summary>
    public required Tune music;

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (!(musicLevelDb is >= -60f and <= 0f)) yield return ("musicLevelDb", $"is {musicLevelDb}; it lies in -60..0 dB");
        if (!(duckDb is >= -60f and <= 0f)) yield return ("duckDb", $"is {duckDb}; it lies in -60..0 dB");
        if (!(duckReleaseSeconds is >= 0f and <= 10f)) yield return ("duckReleaseSeconds", $"is {duckReleaseSeconds}; it lies in 0..10 seconds");
        if (!(coinRiseSemitones is >= 0f and <= 12f)) yield return ("coinRiseSemitones", $"is {coinRiseSemitones}; it lies in 0..12");
        if (!(coinMaxRiseSemitones is >= 0f and <= 24f)) yield return ("coinMaxRiseSemitones", $"is {coinMaxRiseSemitones}; it lies in 0..24");
        if (!(coinBurstGapSeconds is > 0f and <= 5f)) yield return ("coinBurstGapSeconds", $"is {coinBurstGapSeconds}; it lies in 0..5 seconds, above 0");
        if (sounds is null)
        {
            yield return ("sounds", "is missing");
        }
        else
        {
            foreach (var name in GameSounds.Names)
            {
                if (!sounds.ContainsKey(name)) yield return ($"sounds.{name}", "is missing; the game plays this sound");
            }
            foreach (var (name, entry) in sounds)
            {
                if (entry is null)
                {
                    yield return ($"sounds.{name}", "is null");
                    continue;
                }
                foreach (var (f, p) in entry.Validate()) yield return ($"sounds.{name}.{f}", p);
            }
        }
        if (music is null) yield return ("music", "is missing");
        else foreach (var (f, p) in music.Validate()) yield return ($"music.{f}", p);
    }
}

/// <summary>One sound: its voices and how each play of it varies.</summary>
public sealed class SoundEntry
{
    /// <summary>Each play's pitch is moved up or down at random by up to this, percent.</summary>
    public float pitchJitterPercent;

    /// <summary>A play sooner than this after the last play of the same sound is left out, seconds (keeps a flurry of pops from turning to mush).</summary>
    public float minIntervalSeconds;

    public List<SynthLayer> layers = new();

    public float Seconds => layers.Count == 0 ? 0f : layers.Max(l => l.EndSeconds);

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (!(pitchJitterPercent is >= 0f and <= 50f)) yield return ("pitchJitterPercent", $"is {pitchJitterPercent}; it lies in 0..50 percent");
        if (!(minIntervalSeconds is >= 0f and <= 5f)) yield return ("minIntervalSeconds", $"is {minIntervalSeconds}; it lies in 0..5 seconds");
        if (layers is null || layers.Count == 0)
        {
            yield return ("layers", "needs at least one voice");
            yield break;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i] is null)
            {
                yield return ($"layers[{i}]", "is null");
                continue;
            }
            foreach (var (f, p) in layers[i].Validate()) yield return ($"layers[{i}].{f}", p);
        }
    }
}
