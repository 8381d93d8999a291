using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Popforge.Platform.Storage;

/// <summary>
/// The stored settings: typed integer, float and string keys in settings.json of the data folder. A change made
/// during a frame is written at the end of that frame, together with every other change of the frame, in one
/// atomic write (<see cref="BeginFrame"/> / <see cref="EndFrame"/>, called by the engine's frame loop); a change
/// made between frames is written at once. So a change is on disk before the next frame starts.
/// A damaged file keeps every value that still reads: the file is set aside as "settings.json.damaged-STAMP",
/// the error names the path and the values lost, the values kept are written back at once, and
/// <see cref="DamageNotice"/> tells the player. A link, folder, FIFO or device in place of the file counts as
/// damaged; nothing outside the data folder is written or changed through it.
/// </summary>
public sealed class PrefsStore : IFrameBracketSystem
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Set to 1 in the environment, every write is announced on standard output as "saving #N {json}" before it
    /// starts and confirmed as "saved #N {json}" once the file is in place: a tester that kills the game can then
    /// tell which values the disk must hold (the last confirmed write, or the one announced after it).
    /// </summary>
    public const string TraceVariable = "POPFORGE_TRACE_SAVES";

    /// <summary>Largest settings file read; a bigger one is damaged (the game's own stays far below).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly bool traceSaves = Environment.GetEnvironmentVariable(TraceVariable) == "1";

    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private int frameDepth;
    private bool dirty;
    private bool lastWriteFailed;

    public PrefsStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Number of writes to disk so far (at most one per frame, one per change between frames).</summary>
    public int WriteCount { get; private set; }

    /// <summary>True while changes wait for the end of the frame.</summary>
    public bool HasPendingChanges => dirty;

    /// <summary>What the player is told when the settings file was found damaged; null when it was sound.</summary>
    public string? DamageNotice { get; private set; }

    /// <summary>The name (in the settings' folder) the damaged file was set aside under; null when it was sound.</summary>
    public string? DamagedCopyName { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        bool same = ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key);
        if (same) return;
        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        Changed();
    }

    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite: the settings file cannot hold it
    /// (and would then hold none of the frame's changes), so it is refused where it is stored.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"stored setting \"{key}\" must be a finite number");
        bool same = floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key) && !strings.ContainsKey(key);
        if (same) return;
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool same = strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key) && !floats.ContainsKey(key);
        if (same) return;
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        bool any = ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
        if (any) Changed();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        Changed();
    }

    /// <summary>A frame starts: changes from now on wait for <see cref="EndFrame"/>.</summary>
    public void BeginFrame() => frameDepth++;

    /// <summary>The frame is over: every change it made is written now, in one write.</summary>
    public void EndFrame()
    {
        if (frameDepth > 0) frameDepth--;
        if (frameDepth == 0) Flush();
    }

    string IEngineSystem.Name => "stored settings";

    void IFrameBracketSystem.BeginFrame(Engine engine) => BeginFrame();

    void IFrameBracketSystem.EndFrame(Engine engine) => EndFrame();

    /// <summary>Writes the pending changes now (nothing when there are none).</summary>
    public void Flush()
    {
        if (!dirty) return;
        dirty = false;
        Save();
    }

    private void Changed()
    {
        dirty = true;
        if (frameDepth == 0) Flush();
    }

    private string Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString();
    }

    private void Save()
    {
        var json = Serialize();
        if (traceSaves)
        {
            Console.Out.WriteLine("saving #" + (WriteCount + 1) + " " + json);
            Console.Out.Flush();
        }
        try
        {
            try
            {
                AtomicFile.WriteAllText(FilePath, json);
            }
            catch (DamagedEntryException e)
            {
                // A folder put where the file belongs since the start: set it aside once, then write.
                SetAsideDamaged(e.Reason, "");
                AtomicFile.WriteAllText(FilePath, json);
            }
            WriteCount++;
            if (lastWriteFailed) Log.Info($"the stored settings are written to {FilePath} again");
            lastWriteFailed = false;
            if (traceSaves)
            {
                Console.Out.WriteLine("saved #" + WriteCount + " " + json);
                Console.Out.Flush();
            }
        }
        // A file past the file system's size limit is an ArgumentOutOfRangeException from the runtime, not an IOException.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            // The file on disk keeps its previous content; the next change tries again. A full disk logs once.
            if (!lastWriteFailed) Log.Error($"cannot write the stored settings to {FilePath}: {e.Message}; the previous file is kept and the next change tries again");
            lastWriteFailed = true;
        }
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var (k, v) in d.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = make(v);
        return o;
    }

    private void Load()
    {
        var kind = DataFiles.KindOf(FilePath);
        if (kind == EntryKind.Missing) return;
        byte[]? bytes = null;
        string? problem = null;
        if (kind == EntryKind.File)
        {
            try
            {
                bytes = DataFiles.ReadAllBytes(FilePath, MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e is DamagedEntryException d ? d.Reason : "it cannot be read (" + e.Message + ")";
            }
        }
        else
        {
            problem = DataFiles.Describe(kind);
            // A link to a sound settings file still gives its values (read only; the link is set aside).
            if (kind == EntryKind.Link) bytes = DataFiles.TryReadThroughLink(FilePath, MaxFileBytes);
        }

        var lost = new List<string>();
        if (bytes is not null)
        {
            var read = SettingsReader.Read(bytes, ints, floats, strings);
            lost.AddRange(read.Problems);
            if (read.Problems.Count > 0 && problem is null) problem = read.Problems[0];
        }
        if (problem is null) return;

        string kept = $"kept {ints.Count + floats.Count + strings.Count} value(s)";
        string detail = lost.Count == 0 ? "" : "; lost: " + string.Join("; ", lost.Take(10)) + (lost.Count > 10 ? $"; and {lost.Count - 10} more" : "");
        SetAsideDamaged(problem, $", {kept}{detail}");
        // The values that still read are written back at once, so the next start finds a sound file.
        dirty = true;
        Flush();
    }

    private void SetAsideDamaged(string problem, string detail)
    {
        string aside;
        try
        {
            aside = DataFiles.SetAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved: " + e.Message + ")";
        }
        Log.Error($"stored settings {FilePath} are damaged ({problem}); kept aside as {aside}{detail}");
        if (DamageNotice is null)
        {
            DamagedCopyName = Path.GetFileName(aside);
            DamageNotice = "Your saved settings were damaged and have been repaired; the damaged copy was kept as " + Path.GetFileName(aside) + ".";
        }
    }

    /// <summary>
    /// Reads a settings file value by value: every well-formed value of the right type is kept, everything else
    /// (a value of another type, a key given twice, a section that is not an object, whatever follows a cut or a
    /// malformed spot) is reported. A value counts only once the text after it is read, so a number cut short
    /// ("13" of "130") is not taken.
    /// </summary>
    private static class SettingsReader
    {
        public sealed record Result(List<string> Problems);

        public static Result Read(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
        {
            var problems = new List<string>();
            ReadOnlySpan<byte> span = bytes;
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
            var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Disallow });
            var duplicates = new HashSet<string>(StringComparer.Ordinal);
            (string Section, string Key, object Value)? pending = null;
            int pendingEnd = 0;
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                {
                    problems.Add("the file is not a JSON object");
                    return new Result(problems);
                }
                while (Next(ref reader, ref pending, ints, floats, strings, duplicates, problems) && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var section = reader.GetString()!;
                    if (!Next(ref reader, ref pending, ints, floats, strings, duplicates, problems)) break;
                    bool known = section is "int" or "float" or "string";
                    if (reader.TokenType == JsonTokenType.Null) continue;
                    if (!known)
                    {
                        reader.Skip();
                        continue;
                    }
                    if (reader.TokenType != JsonTokenType.StartObject)
                    {
                        problems.Add($"section \"{section}\" is not an object");
                        reader.Skip();
                        continue;
                    }
                    while (Next(ref reader, ref pending, ints, floats, strings, duplicates, problems) && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var key = reader.GetString()!;
                        if (!Next(ref reader, ref pending, ints, floats, strings, duplicates, problems)) break;
                        var value = ValueOf(ref reader, section);
                        if (value is null)
                        {
                            problems.Add($"\"{key}\" is not {Expected(section)}");
                            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                            continue;
                        }
                        pending = (section, key, value);
                        pendingEnd = (int)reader.BytesConsumed;
                    }
                }
                if (reader.Read()) problems.Add($"text follows the settings at byte {reader.TokenStartIndex}");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // A value that a comma or a closing brace ended is whole, whatever broke after it.
                if (pending is { } p && EndsValue(span, pendingEnd)) Commit(p, ints, floats, strings, duplicates, problems);
                problems.Add($"the file is cut or malformed at byte {reader.BytesConsumed} ({FirstLine(e.Message)})");
            }
            foreach (var key in duplicates)
            {
                ints.Remove(key);
                floats.Remove(key);
                strings.Remove(key);
            }
            return new Result(problems);
        }

        // Reads the next token; a value read before it is kept only now that the text after it is sound.
        private static bool Next(ref Utf8JsonReader reader, ref (string Section, string Key, object Value)? pending,
            Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings,
            HashSet<string> duplicates, List<string> problems)
        {
            bool more = reader.Read();
            if (more && pending is { } p)
            {
                pending = null;
                Commit(p, ints, floats, strings, duplicates, problems);
            }
            return more;
        }

        private static bool EndsValue(ReadOnlySpan<byte> span, int at)
        {
            while (at < span.Length && span[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') at++;
            return at < span.Length && span[at] is (byte)',' or (byte)'}';
        }

        private static void Commit((string Section, string Key, object Value) p,
            Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings,
            HashSet<string> duplicates, List<string> problems)
        {
            {
                if (ints.ContainsKey(p.Key) || floats.ContainsKey(p.Key) || strings.ContainsKey(p.Key))
                {
                    if (duplicates.Add(p.Key)) problems.Add($"\"{p.Key}\" is given twice");
                }
                else
                {
                    switch (p.Value)
                    {
                        case int i: ints[p.Key] = i; break;
                        case float f: floats[p.Key] = f; break;
                        case string s: strings[p.Key] = s; break;
                    }
                }
            }
        }

        private static object? ValueOf(ref Utf8JsonReader reader, string section)
        {
            switch (section)
            {
                case "int":
                    return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i) ? i : null;
                case "float":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d)) return null;
                    float f = (float)d;
                    return float.IsFinite(f) ? f : null;
                default:
                    return reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            }
        }

        private static string Expected(string section) => section switch
        {
            "int" => "a 32-bit whole number",
            "float" => "a finite number",
            _ => "a text",
        };

        private static string FirstLine(string message)
        {
            int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
            return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
        }
    }
}
