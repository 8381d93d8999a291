namespace Popforge.Platform.Audio;

/// <summary>
/// A looping tune written as notes: a tempo, a loop length in beats and voices, each an instrument (a
/// <see cref="SynthLayer"/> whose frequencies are taken from the notes) playing a pattern of notes that repeats
/// every <see cref="TuneVoice.repeatBeats"/> beats through the loop.
/// </summary>
public sealed class Tune
{
    /// <summary>Beats per minute.</summary>
    public float bpm = 90f;

    /// <summary>Length of the loop, beats.</summary>
    public float loopBeats = 64f;

    public List<TuneVoice> voices = new();

    public float LoopSeconds => loopBeats * 60f / bpm;

    /// <summary>The loop's samples; notes that ring past the end carry on at the start, so it loops seamlessly.</summary>
    public float[] Render(int seed = 1)
    {
        var buffer = new float[Math.Max(1, (int)(LoopSeconds * AudioFormat.SampleRate))];
        var random = new Random(seed);
        float beat = 60f / bpm;
        foreach (var voice in voices)
        {
            float repeat = voice.repeatBeats > 0 ? voice.repeatBeats : loopBeats;
            for (float from = 0; from < loopBeats - 1e-3f; from += repeat)
            {
                foreach (var note in voice.notes)
                {
                    if (from + note.beat >= loopBeats - 1e-3f) continue;
                    float hz = TuneNote.Hz(note.note);
                    float sustain = MathF.Max(0f, note.beats * beat - voice.instrument.attackSeconds);
                    int start = (int)((from + note.beat) * beat * AudioFormat.SampleRate);
                    Synth.Mix(buffer, voice.instrument, start, hz, hz, sustain, random, wrap: true);
                }
            }
        }
        Synth.Limit(buffer);
        return buffer;
    }

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (!(bpm >= 20f && bpm <= 300f)) yield return ("bpm", $"is {bpm}; a tempo lies in 20..300 beats a minute");
        if (!(loopBeats >= 1f && loopBeats <= 1000f)) yield return ("loopBeats", $"is {loopBeats}; it lies in 1..1000 beats");
        if (voices is null || voices.Count == 0)
        {
            yield return ("voices", "needs at least one voice");
            yield break;
        }
        for (int v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            if (voice?.instrument is null)
            {
                yield return ($"voices[{v}].instrument", "is missing");
                continue;
            }
            foreach (var (f, p) in voice.instrument.Validate()) yield return ($"voices[{v}].instrument.{f}", p);
            if (!(voice.repeatBeats >= 0f)) yield return ($"voices[{v}].repeatBeats", $"is {voice.repeatBeats}; 0 (the whole loop) or more");
            if (voice.notes is null || voice.notes.Count == 0)
            {
                yield return ($"voices[{v}].notes", "needs at least one note");
                continue;
            }
            for (int n = 0; n < voice.notes.Count; n++)
            {
                var note = voice.notes[n];
                if (note is null) { yield return ($"voices[{v}].notes[{n}]", "is null"); continue; }
                if (!(note.beat >= 0f)) yield return ($"voices[{v}].notes[{n}].beat", $"is {note.beat}; a beat is 0 or more");
                if (!(note.beats > 0f)) yield return ($"voices[{v}].notes[{n}].beats", $"is {note.beats}; a note lasts more than 0 beats");
                if (note.note is < 21 or > 108) yield return ($"voices[{v}].notes[{n}].note", $"is {note.note}; a note number lies in 21..108 (69 is the A at 440 Hz)");
            }
        }
    }
}

/// <summary>One voice of a <see cref="Tune"/>.</summary>
public sealed class TuneVoice
{
    public SynthLayer instrument = new();

    /// <summary>The pattern repeats every this many beats; 0 plays it once over the loop.</summary>
    public float repeatBeats;

    public List<TuneNote> notes = new();
}

/// <summary>A note: when (beat within the pattern), how long (beats) and which (note number, 69 = A 440 Hz, 60 = middle C).</summary>
public sealed class TuneNote
{
    public float beat;

    public float beats = 1f;

    public int note = 69;

    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
