using System.Text.Json;
using System.Text.Json.Nodes;

namespace Popforge.Platform;

/// <summary>
/// The stored settings: typed integer, float and string keys, written to disk at the moment a value changes,
/// atomically. A damaged file is logged with its path, kept aside and replaced by defaults.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Set to 1 in the environment, every write is confirmed on standard output as "saved #N {json}" once the
    /// file is in place: a tester that kills the game can then tell which values the disk must hold.
    /// </summary>
    public const string TraceVariable = "POPFORGE_TRACE_SAVES";

    private static readonly bool traceSaves = Environment.GetEnvironmentVariable(TraceVariable) == "1";

    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();

    public PrefsStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Number of writes to disk so far (each change writes once).</summary>
    public int WriteCount { get; private set; }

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
        Save();
    }

    public void SetFloat(string key, float value)
    {
        bool same = floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key) && !strings.ContainsKey(key);
        if (same) return;
        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool same = strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key) && !floats.ContainsKey(key);
        if (same) return;
        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        bool any = ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
        if (any) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        Save();
    }

    private void Save()
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        try
        {
            var json = root.ToJsonString();
            AtomicFile.WriteAllText(FilePath, json);
            WriteCount++;
            if (traceSaves)
            {
                Console.Out.WriteLine("saved #" + WriteCount + " " + json);
                Console.Out.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write the stored settings to {FilePath}: {e.Message}");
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
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file is not a JSON object");
            foreach (var (k, v) in Section(root, "int")) ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "float")) floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in Section(root, "string")) strings[k] = v!.GetValue<string>();
        }
        // A key given twice is an ArgumentException from the JSON object, not a parse error.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or NullReferenceException or ArgumentException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not be moved)";
            }
            Log.Error($"stored settings {FilePath} are damaged ({e.Message}); kept aside as {aside}, starting from defaults");
        }
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node is null) return Array.Empty<KeyValuePair<string, JsonNode?>>();
        if (node is not JsonObject o) throw new FormatException($"section \"{name}\" is not an object");
        return o.ToList();
    }
}
