namespace Popforge.Desktop.Ui;

/// <summary>One font file the UI can draw with, the style it really has, and the characters it holds.</summary>
public sealed record FaceFile(string Name, string? Path, bool IsBold, bool IsItalic, FontCoverage Coverage);

/// <summary>
/// Which font file draws which character. The game ships its two typefaces in content/fonts: a text face in
/// four styles and a rounded display face (regular and bold), so text looks the same on every machine. Only a
/// character that none of them holds is looked up in the system's fonts, lazily (never at start), once per
/// character and off the frame loop; the answer adds a fallback face. Knows nothing of raylib, so the choice
/// can be checked without a window.
/// </summary>
public sealed class FontFaces
{
    /// <summary>The shipped files, in slot order: text regular, bold, italic, bold italic; display regular, bold.</summary>
    public static readonly string[] BundledFiles =
    {
        "OpenSans-Regular.ttf", "OpenSans-Bold.ttf", "OpenSans-Italic.ttf", "OpenSans-BoldItalic.ttf",
        "Comfortaa-Regular.ttf", "Comfortaa-Bold.ttf",
    };

    private const int BundledCount = 6;
    private const int DisplayBase = 4;
    private const int LookupRounds = 3;

    // Per slot, the shipped faces tried after it for a character it lacks, and for a file that is missing.
    private static readonly int[][] SiblingOrder =
    {
        new[] { 1, 5, 4 }, new[] { 0, 5, 4 }, new[] { 0, 3, 1, 5, 4 }, new[] { 1, 2, 0, 5, 4 },
        new[] { 0, 1, 5 }, new[] { 1, 0, 4 },
    };

    private static readonly int[][] UsableOrder =
    {
        new[] { 1, 2, 3, 4, 5 }, new[] { 0, 3, 5, 4, 2 }, new[] { 0, 3, 1, 4, 5 }, new[] { 1, 2, 0, 5, 4 },
        new[] { 5, 0, 1, 2, 3 }, new[] { 4, 1, 0, 3, 2 },
    };

    private readonly List<FaceFile> faces = new();
    private readonly Func<IReadOnlyCollection<int>, FontFace?> systemLookup;
    private readonly HashSet<int> asked = new();
    private readonly List<int> waiting = new();
    private Task<List<FaceFile>>? lookup;

    /// <param name="folder">The folder of the shipped files (content/fonts).</param>
    /// <param name="systemLookup">Finds a system file for some characters; null when there is none.</param>
    public FontFaces(string folder, Func<IReadOnlyCollection<int>, FontFace?> systemLookup)
    {
        this.systemLookup = systemLookup;
        for (int i = 0; i < BundledCount; i++)
        {
            var name = BundledFiles[i];
            var path = System.IO.Path.Combine(folder, name);
            bool bold = i is 1 or 3 or 5, italic = i is 2 or 3;
            if (!File.Exists(path))
            {
                Log.Warning($"the font file {Resources.Display(path)} is missing: its characters are drawn with another face");
                faces.Add(new FaceFile(name, null, bold, italic, FontCoverage.None));
                continue;
            }
            var coverage = FontCoverage.Read(path, out var problem);
            if (problem is not null || coverage.Count == 0)
            {
                Log.Warning($"the font file {Resources.Display(path)} cannot be used ({problem ?? "it maps no characters"}): its characters are drawn with another face");
                faces.Add(new FaceFile(name, null, bold, italic, FontCoverage.None));
                continue;
            }
            faces.Add(new FaceFile(name, path, bold, italic, coverage));
        }
    }

    /// <summary>The faces in order: the six shipped slots, then the system fallbacks found so far.</summary>
    public IReadOnlyList<FaceFile> Faces => faces;

    /// <summary>Grows whenever a fallback face is added, so laid-out text is measured again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a system lookup is running.</summary>
    public bool LookupPending => lookup is not null;

    /// <summary>The shipped slot for a typeface and style (display italic is slanted from the upright faces).</summary>
    public static int Slot(Typeface face, bool bold, bool italic) =>
        face == Typeface.Display ? DisplayBase + (bold ? 1 : 0) : (bold ? 1 : 0) | (italic ? 2 : 0);

    /// <summary>
    /// The face that draws <paramref name="codepoint"/> for a label set in <paramref name="slot"/>: the slot
    /// itself, else the text face of the same style, else its upright forms, else a system fallback; when none
    /// holds it, the slot (or the first usable shipped face), or -1 when no file is usable at all.
    /// </summary>
    public int FaceFor(int codepoint, int slot)
    {
        if (faces[slot].Coverage.Covers(codepoint)) return slot;
        foreach (var candidate in SiblingOrder[slot])
        {
            if (faces[candidate].Coverage.Covers(codepoint)) return candidate;
        }
        for (int i = BundledCount; i < faces.Count; i++)
        {
            if (faces[i].Coverage.Covers(codepoint)) return i;
        }
        return Usable(slot);
    }

    /// <summary>The slot if its file is usable, else the nearest usable shipped face, else -1.</summary>
    public int Usable(int slot)
    {
        if (faces[slot].Path is not null) return slot;
        foreach (var candidate in UsableOrder[slot])
        {
            if (faces[candidate].Path is not null) return candidate;
        }
        for (int i = BundledCount; i < faces.Count; i++)
        {
            if (faces[i].Path is not null) return i;
        }
        return -1;
    }

    /// <summary>
    /// Notes characters the labels use; those that no shipped face holds are looked up in the system's fonts in
    /// the background (each character once). Call <see cref="Poll"/> to take the answer in.
    /// </summary>
    public void Require(string text) => Require(text.AsSpan());

    /// <inheritdoc cref="Require(string)"/>
    public void Require(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodepointAt(text, ref i);
            if (cp <= 32 || asked.Contains(cp)) continue;
            bool held = false;
            for (int f = 0; f < faces.Count && !held; f++) held = faces[f].Coverage.Covers(cp);
            if (held) continue;
            asked.Add(cp);
            waiting.Add(cp);
        }
        StartLookup();
    }

    /// <summary>Takes a finished lookup's faces in; true when faces were added.</summary>
    public bool Poll()
    {
        if (lookup is null || !lookup.IsCompleted) return false;
        var found = lookup.IsCompletedSuccessfully ? lookup.Result : new List<FaceFile>();
        lookup = null;
        bool added = false;
        foreach (var f in found)
        {
            if (faces.Any(x => x.Path == f.Path)) continue;
            faces.Add(f);
            Log.Info($"fallback font for characters the shipped faces lack: {f.Path}");
            added = true;
        }
        if (added) Version++;
        StartLookup();
        return added;
    }

    /// <summary>Waits for a running lookup and takes it in (for tests and tools, never the frame loop).</summary>
    public bool WaitForLookup(TimeSpan timeout)
    {
        var task = lookup;
        if (task is null) return false;
        try
        {
            task.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A failed lookup finds nothing; Poll clears it.
        }
        return Poll();
    }

    private void StartLookup()
    {
        if (lookup is not null || waiting.Count == 0) return;
        var wanted = waiting.ToList();
        waiting.Clear();
        lookup = LookUpInBackground(wanted);
    }

    // Apart from the check above: the closure over the wanted characters is made only when a lookup starts,
    // not on every label change that finds nothing to look up.
    private Task<List<FaceFile>> LookUpInBackground(List<int> wanted) => Task.Run(() => LookUp(wanted));

    private List<FaceFile> LookUp(List<int> wanted)
    {
        var found = new List<FaceFile>();
        var remaining = new List<int>(wanted);
        for (int round = 0; round < LookupRounds && remaining.Count > 0; round++)
        {
            var face = systemLookup(remaining);
            if (face is null) break;
            var coverage = FontCoverage.Read(face.Path, out _);
            int before = remaining.Count;
            remaining.RemoveAll(coverage.Covers);
            if (remaining.Count == before) break;
            found.Add(new FaceFile(System.IO.Path.GetFileName(face.Path), face.Path, face.IsBold, face.IsItalic, coverage));
        }
        return found;
    }

    /// <summary>The character at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int CodepointAt(string text, ref int i) => CodepointAt(text.AsSpan(), ref i);

    /// <inheritdoc cref="CodepointAt(string, ref int)"/>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            int cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }
        return text[i];
    }
}
