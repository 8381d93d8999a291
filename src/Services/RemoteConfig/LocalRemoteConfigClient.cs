using System.Globalization;
using System.Text.Json;

namespace Popforge.Services.RemoteConfig;

/// <summary>
/// The remote-configuration client of this machine: a fetch reads the JSON object of the content file named
/// by the options (its members are the served values; strings, numbers and bools), after the options' delay
/// in game time, or fails as an unreachable server when the options say so. A values file that is missing or
/// malformed fails the fetch with a message naming the file and the member.
/// </summary>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    private readonly Engine engine;
    private readonly RemoteConfigOptions options;
    private readonly string? valuesPath;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private Dictionary<string, string>? active;
    private DateTime? fetchedAt;

    /// <summary>A client of <paramref name="engine"/>: its fetch waits count that engine's game time.</summary>
    public LocalRemoteConfigClient(Engine engine, RemoteConfigOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        this.engine = engine;
        this.options = options.Clone();
    }

    /// <summary>A client that serves the JSON file at <paramref name="valuesPath"/> instead of the options' content file (tools, tests).</summary>
    public LocalRemoteConfigClient(Engine engine, RemoteConfigOptions options, string valuesPath)
        : this(engine, options)
    {
        ArgumentException.ThrowIfNullOrEmpty(valuesPath);
        this.valuesPath = Path.GetFullPath(valuesPath);
    }

    /// <summary>Number of fetches that asked the "server" (not answered from the cache).</summary>
    public int ServerFetchCount { get; private set; }

    /// <summary>Replaces the clock of the fetch cache (tests).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public GameTask SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values) defaults[key] = ToText(key, value);
        return GameTask.CompletedTask;
    }

    public async GameTask FetchAsync(TimeSpan cacheExpiration)
    {
        if (fetchedAt is DateTime at && UtcNow() - at < cacheExpiration) return;
        ServerFetchCount++;
        if (options.DelaySeconds > 0) await GameTask.Delay(engine, (int)Math.Round(options.DelaySeconds * 1000));
        else await GameTask.NextFrame(engine);
        if (options.Fail) throw new RemoteConfigFetchException("remote configuration: the server could not be reached (remoteConfig.fail is on)");
        fetched = ReadValues();
        fetchedAt = UtcNow();
    }

    public GameTask<bool> ActivateAsync()
    {
        if (fetched is null) return GameTask.FromResult(false);
        bool changed = active is null || !SameValues(active, fetched);
        active = fetched;
        return GameTask.FromResult(changed);
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (active is not null && active.TryGetValue(key, out var v)) return new RemoteConfigValue(v, RemoteConfigValueSource.Remote);
        if (defaults.TryGetValue(key, out var d)) return new RemoteConfigValue(d, RemoteConfigValueSource.Default);
        return new RemoteConfigValue("", RemoteConfigValueSource.Static);
    }

    /// <summary>Largest file of remote-configuration values read, in bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Longest key and longest text value served.</summary>
    public const int MaxKeyLength = 100;
    public const int MaxTextLength = 1000;

    /// <summary>The keys the SDK reads, with the longest value each may take ("ab_group" is a group name).</summary>
    public const int MaxGroupLength = 100;

    private Dictionary<string, string> ReadValues()
    {
        var path = valuesPath ?? Resources.PathOf(options.ValuesFile);
        return ReadValuesFile(path, valuesPath ?? Resources.Display(path));
    }

    /// <summary>
    /// Reads and checks a file of remote-configuration values (<paramref name="file"/> names it in errors): a JSON
    /// object of strings, numbers and bools, at most <see cref="MaxFileBytes"/> bytes, keys and texts within their
    /// lengths, "ab_group" a text and "ab_test" a whole number when given.
    /// </summary>
    public static Dictionary<string, string> ReadValuesFile(string path, string file)
    {
        var text = ServicesConfig.ReadCapped(path, file, MaxFileBytes);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object of values by key");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Name.Length > MaxKeyLength) throw new ContentException(file, member.Name[..20] + "…", $"a key of {member.Name.Length} characters, more than the {MaxKeyLength} allowed");
                values[member.Name] = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number => member.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new ContentException(file, member.Name, "a value is a string, a number or a bool"),
                };
                if (values[member.Name].Length > MaxTextLength) throw new ContentException(file, member.Name, $"{values[member.Name].Length} characters, more than the {MaxTextLength} a value may hold");
            }
            if (doc.RootElement.TryGetProperty("ab_group", out var group))
            {
                if (group.ValueKind != JsonValueKind.String) throw new ContentException(file, "ab_group", "the group is a text, e.g. \"b\"");
                if (group.GetString()!.Length > MaxGroupLength) throw new ContentException(file, "ab_group", $"{group.GetString()!.Length} characters, more than the {MaxGroupLength} a group name may hold");
            }
            if (doc.RootElement.TryGetProperty("ab_test", out var test) && !(test.ValueKind == JsonValueKind.Number && test.TryGetInt64(out _)))
            {
                throw new ContentException(file, "ab_test", $"the test number is a whole number (64-bit), not {test.GetRawText()}");
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"not valid JSON: {e.Message}", e);
        }
    }

    private static string ToText(string key, object value) => value switch
    {
        null => throw new ArgumentException($"default '{key}' has no value", nameof(value)),
        string s => s,
        bool b => b ? "true" : "false",
        int or long or short or byte or sbyte or uint or ulong or ushort => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"default '{key}' is a {value.GetType().Name}; use a string, an integer, a floating number or a bool", nameof(value)),
    };

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
